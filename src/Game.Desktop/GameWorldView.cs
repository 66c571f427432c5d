using Game.ECS.Core;
using Korvane.Platform.Assets;
using Korvane.Platform.Raylib.World;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Game.Desktop;

/// <summary>
/// The game's 3D world under its screens: the loaded location drawn through its main camera, lit by
/// the environment of the newest scene that came from a scene file. Before a location has a camera
/// nothing is drawn, so the boot's own picture stays as it is.
/// </summary>
public sealed class GameWorldView : IDisposable
{
    private readonly SceneManager scenes;
    private readonly WorldPass pass;
    private SceneDocument? lit;

    public GameWorldView(SceneManager scenes, IAssetSystem assets)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(assets);
        this.scenes = scenes;
        pass = new WorldPass(new RenderAssets(assets), new CurvedWorldBend());
    }

    public WorldPass Pass => pass;

    public void Draw()
    {
        if (scenes.MainCamera == null)
        {
            return;
        }

        var document = LitDocument();
        if (!ReferenceEquals(document, lit))
        {
            lit = document;
            pass.Lighting = document == null ? SceneLighting.Default : SceneLighting.FromEnvironment(document.Environment, document.Address);
        }

        pass.Draw(scenes);
    }

    public void Dispose() => pass.Dispose();

    private SceneDocument? LitDocument()
    {
        var list = scenes.Scenes;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Document is { } document)
            {
                return document;
            }
        }

        return null;
    }
}

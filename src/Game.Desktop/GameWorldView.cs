using Game.ECS.Core;
using Korvane.Platform.Assets;
using Korvane.Platform.Raylib.World;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Game.Desktop;

/// <summary>
/// The running location in the window, under the screens: the world pass over the default scene
/// manager (where the flows load the location scenes), lit as the active scene's environment says.
/// Before any location is in, the scene manager has no main camera and nothing is drawn.
/// </summary>
internal sealed class GameWorldView : IDisposable
{
    private readonly WorldPass pass;
    private SceneDocument? litBy;

    public GameWorldView(IAssetSystem assets)
    {
        pass = new WorldPass(new RenderAssets(assets), new CurvedWorldBend());
    }

    public WorldPass Pass => pass;

    public void Draw()
    {
        var scenes = SceneManager.Default;
        if (scenes.MainCamera == null)
        {
            return;
        }

        var document = scenes.ActiveScene.Document;
        if (!ReferenceEquals(document, litBy))
        {
            litBy = document;
            pass.Lighting = document is null ? SceneLighting.Default : SceneLighting.FromEnvironment(document.Environment, document.Address);
        }

        pass.Draw(scenes);
    }

    public void Dispose() => pass.Dispose();
}

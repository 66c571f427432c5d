using System.Numerics;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Scene;

namespace Game.ECS.Core;

/// <summary>
/// Moves every screen element that follows a world point over the screen: the point is bent like
/// the drawn ground, projected by the main camera and placed in the canvas. Without a main camera
/// the elements keep their last places.
/// </summary>
public sealed class WorldViewUpdateSystem : SystemBase
{
    private Stash<WorldViewComponent> worldViewStash = null!;
    private Filter worldViewFilter = null!;

    /// <summary>Whose main camera the views are projected with; the default scene manager unless set.</summary>
    public SceneManager? Scenes { get; set; }

    public override void OnAwake()
    {
        worldViewStash = World!.GetStash<WorldViewComponent>();
        worldViewFilter = World.Filter.With<WorldViewComponent>().Build();
    }

    public override void OnUpdate(float deltaTime)
    {
        var camera = (Scenes ?? SceneManager.Default).MainCamera;
        if (camera == null)
        {
            return;
        }

        foreach (var entity in worldViewFilter)
        {
            ref var view = ref worldViewStash.Get(entity);
            var point = view.targetFunc();
            var curved = CurvedWorldUtils.WorldToCurvedWorld(camera, point);
            var viewport = camera.WorldToViewportPoint(curved);
            var size = view.canvasRect.Size;
            view.viewRect.AnchoredPosition = new Vector2((size.X * viewport.X) - (size.X * 0.5f), (size.Y * viewport.Y) - (size.Y * 0.5f));
        }
    }
}

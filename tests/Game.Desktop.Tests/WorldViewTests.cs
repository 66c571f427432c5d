/*
 * Works out from world positions and model files what the camera and the deposit bars should show,
 * and compares that with the nodes on the canvas. OnCanvas projects a world point to canvas
 * coordinates, DrawnTop measures a deposit from the models it draws, and Bars pairs each bar node
 * with its widget state. The deposit's guid in that state is the link between a bar and its
 * entity. Each test plays its own session, and the last one follows a single deposit from
 * untouched to destroyed, so its steps depend on their order.
 */
using System.Globalization;
using System.Numerics;
using Game.Desktop.Tests.Support;
using Game.ECS.Core;
using Game.ECS.Effects;
using Game.ECS.Minerals;
using Game.UI.Widgets.WorldUi;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Screens;
using Xunit;
using Xunit.Sdk;

namespace Game.Desktop.Tests;

/// <summary>
/// What the player sees of the location in the first location of the shipped game: the camera
/// behind and above the hero, and the health bar that every deposit carries over it, shown near the
/// hero, counting the hits down and gone with the deposit, whose coins then fly to the header.
/// </summary>
[Collection(GameSessionCollection.Name)]
public sealed class WorldViewTests : IDisposable
{
    private readonly LocationPlay play = new(nameof(WorldViewTests));

    public void Dispose() => play.Dispose();

    private GameSession Game => play.Game;

    private static void Step(string name, LocationPlay play, Action body) =>
        PlayStep.Run(name, play.Game, body, () => $"destination at {play.Destination}");

    /// <summary>The bars on screen with their states.</summary>
    private List<(ViewNode Node, MineralHealthBarState State)> Bars() =>
        [.. play.Bars.Select(node => (node, (MineralHealthBarState)node.Parent!.State!))];

    /// <summary>
    /// Single throws when no bar or more than one carries the guid, so each lookup also checks that
    /// the deposit has exactly one bar; PlayStep reports the exception with the step's name.
    /// </summary>
    private (ViewNode Node, MineralHealthBarState State) BarOf(string guid) =>
        Bars().Single(b => b.State.Data.Guid.Value == guid);

    /// <summary>
    /// A node without a canvas group counts as fully opaque.
    /// </summary>
    private static float Alpha(ViewNode node) => node.Get<CanvasGroupComponent>()?.Alpha ?? 1f;

    /// <summary>Where the main camera shows <paramref name="world"/>, as the world views place a canvas element (origin at the centre).</summary>
    private Vector2 OnCanvas(Vector3 world)
    {
        var camera = Game.Scenes.MainCamera!;
        // The point is bent by the curved world before it is projected; a straight projection
        // would miss where the bars are placed.
        var viewport = camera.WorldToViewportPoint(CurvedWorldUtils.WorldToCurvedWorld(camera, world));
        var size = Game.Boot.Engine.Screens.Tree!.CanvasSize;
        // The viewport runs from 0 to 1 and is shifted to the centre: on a canvas 1000 wide, 0.5
        // gives 0 and 0.75 gives 250.
        return new Vector2((size.X * viewport.X) - (size.X / 2), (size.Y * viewport.Y) - (size.Y / 2));
    }

    [Fact]
    public void The_camera_stays_behind_and_above_the_hero_with_the_hero_low_in_the_middle_of_the_picture()
    {
        void Judge(string where)
        {
            var camera = Game.Scenes.MainCamera!;
            var euler = MathX.ToEuler(camera.SceneObject.Rotation);
            // Brings an angle above 180 to its negative form, so 350 becomes -10 and the range
            // check compares like with like.
            var pitch = euler.X > 180f ? euler.X - 360f : euler.X;
            Assert.InRange(pitch, 45f - 0.01f, 50f + 0.01f);
            var hero = play.Hero.Position;
            var viewport = camera.WorldToViewportPoint(hero);
            // The hero must be within 0.06 of the middle across, and between 0.2 and 0.4 of the
            // picture's height.
            Assert.True(Math.Abs(viewport.X - 0.5f) < 0.06f && viewport.Y > 0.2f && viewport.Y < 0.4f, $"{where}: the hero is at {viewport} of the picture");
            // A positive dot product means that the hero lies ahead of the camera along its ground
            // direction.
            Assert.True(Vector3.Dot(hero - camera.SceneObject.Position, play.CameraAxes.Forward) > 0f, $"{where}: the camera is not behind the hero");
        }

        Step("at the start", play, () => Judge("start"));
        Step("after a walk forward and to the side", play, () =>
        {
            play.Axes.Scripted = new Vector2(0.5f, 1f);
            Game.Tick(90);
            // The push is ended and 60 frames pass before judging, so the camera is measured at
            // rest and not while it follows.
            play.Axes.Scripted = null;
            Game.Tick(60);
            Judge("after the walk");
        });
    }

    /// <summary>The highest point of the model files the deposit's visual draws, in world units over the deposit.</summary>
    private static float DrawnTop(MineralComponent mineral)
    {
        var renderers = new List<MeshRenderer>();
        void Collect(Korvane.Platform.Scene.SceneObject obj)
        {
            obj.GetComponents(renderers);
            foreach (var child in obj.Children)
            {
                Collect(child);
            }
        }

        Collect(mineral.visualAnimationRoot);
        // Starts at zero, so a deposit that draws nothing above its root gives 0, which the
        // callers' test turns into a failure.
        var top = 0f;
        foreach (var renderer in renderers)
        {
            var file = Path.Combine(GameSession.ShippedContent, renderer.Model + ".obj");
            Assert.True(File.Exists(file), "no model file " + file);
            // Vertex heights in a file are relative to the model, so the renderer's height over
            // the visual's root is added. Only this vertical offset enters the sum.
            var lift = renderer.SceneObject.Position.Y - mineral.visualAnimationRoot.Position.Y;
            // The space after "v" keeps normals ("vn") and texture coordinates ("vt") out.
            foreach (var line in File.ReadLines(file).Where(static l => l.StartsWith("v ", StringComparison.Ordinal)))
            {
                // After the split, index 2 is the height: "v 0.1 1.2 0.3" with a lift of 0.5 gives
                // 1.7. The invariant culture reads the decimal point the same on any machine.
                top = Math.Max(top, lift + float.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[2], CultureInfo.InvariantCulture));
            }
        }

        return top;
    }

    [Fact]
    public void A_deposit_bar_sits_just_over_the_top_of_the_deposit_it_measures()
    {
        Step("every deposit's height is the top of what it draws", play, () =>
        {
            var stash = Game.World.GetStash<MineralComponent>();
            foreach (var (entity, model) in play.AllDeposits)
            {
                var mineral = stash.Get(entity);
                var top = DrawnTop(mineral);
                // Without this, a height of 0 would agree with a drawn top of 0 and the next check
                // would pass on an invisible deposit.
                Assert.True(top > 0.3f, $"{model.Key} draws nothing above the ground");
                Assert.InRange(mineral.height, top - 0.05f, top + 0.05f);
            }
        });
        Step("each bar's foot is on screen just over its deposit's drawn top", play, () =>
        {
            var stash = Game.World.GetStash<MineralComponent>();
            var positions = Game.World.GetStash<PositionComponent>();
            foreach (var (node, state) in Bars())
            {
                var (entity, model) = play.AllDeposits.Single(d => d.Model.Guid == state.Data.Guid.Value);
                var position = positions.Get(entity).position;
                var top = DrawnTop(stash.Get(entity));
                var foot = node.Rect.AnchoredPosition.Y;
                // The allowed band is projected at both ends, from the drawn top to half a unit
                // above it, because the size of half a unit on the canvas depends on the distance
                // to the camera.
                var low = OnCanvas(position + new Vector3(0f, top, 0f)).Y;
                var high = OnCanvas(position + new Vector3(0f, top + 0.5f, 0f)).Y;
                Assert.True(foot >= low && foot <= high, $"the bar of {model.Key} stands at {foot} on the canvas, its deposit's top at {low} (half a unit over it at {high})");
            }
        });
    }

    [Fact]
    public void Every_deposit_carries_a_bar_shown_near_the_hero_that_counts_down_its_hits_and_leaves_with_it()
    {
        Step("a bar over every deposit, shown only near the hero", play, () =>
        {
            var deposits = play.AllDeposits;
            // Equal counts rule out stray bars; BarOf in the loop then finds the one bar of each
            // deposit.
            Assert.Equal(deposits.Count, Bars().Count);
            foreach (var (entity, model) in deposits)
            {
                var (node, state) = BarOf(model.Guid);
                var position = Game.World.GetStash<PositionComponent>().Get(entity).position;
                // The expected opacity comes from the game's own function, so this checks that the
                // bars follow the hero's distance, not the shape of the fade.
                var expected = LocationMineralHealthBarUiDynamicDataSystem.OpacityAt(Vector3.Distance(play.Destination, position));
                Assert.Equal(expected, Alpha(node), 3);
                Assert.True(Vector2.Distance(OnCanvas(LocationMineralHealthBarUiDynamicDataSystem.AnchorOver(position, Game.World.GetStash<MineralComponent>().Get(entity).height)), node.Rect.AnchoredPosition) < 1f, $"the bar of {model.Key} is at {node.Rect.AnchoredPosition}, its deposit at {OnCanvas(position)}");
                Assert.Equal($"{model.Health}/{state.Mineral.TotalHealth}", Text(node, "Bar/Health"));
            }
        });

        var player = new Player(Game);
        // Picked once: the steps below keep reading this model, even after the deposit is
        // destroyed.
        var (target, at) = play.Deposits.OrderBy(d => Vector3.Distance(d.Position, play.Destination)).Select(d => (d.Model, d.Position)).First();
        var total = target.Family.TotalHealth;
        Step("walk to the nearest deposit: its bar shows its cost", play, () =>
        {
            // WalkTo lets go of the joystick on arrival, so the hero stands still within reach for
            // the steps that follow.
            Assert.True(player.WalkTo(at, 1.2f), "the hero did not reach the deposit at " + at);
            Game.Tick(2);
            var (node, _) = BarOf(target.Guid);
            Assert.Equal(1f, Alpha(node), 3);
            Assert.True(IsShown(node, "Cost"), "the first hit's energy cost is not shown");
            // Full health here also shows that no hit has landed yet, which the next step relies
            // on.
            Assert.Equal($"{total}/{total}", Text(node, "Bar/Health"));
        });
        Step("the first hit: the bar counts down and shows the multiplier", play, () =>
        {
            // No input is given: standing near the deposit is enough for the mining to start.
            Assert.True(Game.TickUntil(() => target.Hits >= 1, 600), "no hit");
            Game.Tick(2);
            var (node, _) = BarOf(target.Guid);
            Assert.Equal($"{target.Health}/{total}", Text(node, "Bar/Health"));
            // The cast comes before the division to keep the fraction: 3 of 4 gives 0.75.
            Assert.Equal((float)target.Health / total, Child(node, "Bar/Fill").Get<ImageComponent>()!.FillAmount, 3);
            Assert.False(IsShown(node, "Cost"), "the cost still shows after the first hit");
            Assert.True(IsShown(node, "Multiplier"), "the multiplier does not show after the first hit");
        });
        Step("destroyed: the bar hides, the coins fly to the header and the bar goes", play, () =>
        {
            // Counted before the deposit breaks, since the last check expects exactly one bar
            // fewer.
            var bars = Bars().Count;
            Assert.True(Game.TickUntil(() => target.Destroyed, 1800), "the deposit did not break");
            // BarOf throws if the bar is missing, so the bar must turn transparent first and be
            // removed only later.
            Assert.True(Game.TickUntil(() => Alpha(BarOf(target.Guid).Node) == 0f, 5), "the broken deposit's bar still shows");
            Assert.True(Game.TickUntil(() => Game.FindAll("Coins/Icon/CurrencyFly Particle").Any(), 30), "no coin flies to the header");
            Assert.True(Game.TickUntil(() => Bars().Count == bars - 1, 120), "the broken deposit's bar stayed");
        });
    }

    /// <summary>
    /// A wrong path throws here with its name, instead of a null reference further on.
    /// </summary>
    private static ViewNode Child(ViewNode bar, string path) => bar.Find(path) ?? throw new InvalidOperationException("no '" + path + "' in the bar");

    private static string? Text(ViewNode bar, string path) => Child(bar, path).Get<TextComponent>()?.Text;

    /// <summary>
    /// A part under an inactive parent counts as hidden too; transparency is not looked at.
    /// </summary>
    private static bool IsShown(ViewNode bar, string path) => Child(bar, path).ActiveInHierarchy;
}

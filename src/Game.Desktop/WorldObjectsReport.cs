using System.Globalization;
using System.Numerics;
using System.Text;
using Game.ECS.Core;
using Game.ECS.Hero;
using Game.ECS.LocationEvents;
using Game.ECS.Minerals;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;

namespace Game.Desktop;

/// <summary>
/// Where the hero, the deposits and the events land in the window, through the main camera and the
/// bent horizon the world is drawn with, and the window rectangles of what the screens draw over the
/// world that cannot be seen through (the main menu's bars and columns, a popup's bubble): a run's log
/// shows whether a player sees them. Places are window pixels with y up; one line per object, for a reader of the log.
/// </summary>
internal static class WorldObjectsReport
{
    public const string Prefix = "On screen: ";

    /// <summary>How high above its ground point an object is looked at: the middle of a small body, not its foot.</summary>
    public const float BodyHeight = 0.5f;

    /// <summary>Images more see-through than this (the popups' dimming) let the world show and hide nothing.</summary>
    public const float OpaqueAlpha = 0.6f;

    public static void Write(World world, SceneManager scenes, ViewNode? canvas, float canvasScale, int width, int height)
    {
        var camera = scenes.MainCamera;
        if (camera is null)
        {
            Log.Warning(Prefix + "no main camera");
            return;
        }

        camera.PixelWidth = width;
        camera.PixelHeight = height;
        var bend = new CurvedWorldBend();
        bend.Begin(camera);
        Log.Info(Prefix + "window " + width + " " + height);
        var lines = new StringBuilder();
        var nodes = world.GetStash<SceneNodeComponent>();
        foreach (var hero in world.Filter.With<HeroComponent>().With<SceneNodeComponent>().Build())
        {
            Line(lines, "hero", "hero", nodes.Get(hero).node.Position, camera, bend);
        }

        var positions = world.GetStash<PositionComponent>();
        var minerals = world.GetStash<MineralComponent>();
        foreach (var deposit in world.Filter.With<MineralComponent>().With<PositionComponent>().Build())
        {
            if (minerals.Get(deposit).model is { Destroyed: false } model)
            {
                Line(lines, "deposit", model.Key, positions.Get(deposit).position, camera, bend);
            }
        }

        var events = world.GetStash<LocationEventComponent>();
        foreach (var locationEvent in world.Filter.With<LocationEventComponent>().With<PositionComponent>().Build())
        {
            Line(lines, "event", events.Get(locationEvent).model?.Key ?? "?", positions.Get(locationEvent).position, camera, bend);
        }

        if (canvas is not null)
        {
            Covers(lines, canvas, canvasScale);
        }

        Log.Info(lines.ToString().TrimEnd('\n'));
    }

    private static void Line(StringBuilder lines, string kind, string key, Vector3 position, Korvane.Platform.Cameras.Camera camera, CurvedWorldBend bend)
    {
        var screen = camera.WorldToScreenPoint(bend.Apply(position + new Vector3(0f, BodyHeight, 0f)));
        lines.Append(Prefix).Append(kind).Append(' ').Append(key).Append(' ')
            .Append(Number(screen.X)).Append(' ').Append(Number(screen.Y)).Append(' ').Append(Number(screen.Z)).Append('\n');
    }

    // Whatever the screens draw over the world that a player cannot see through: the main menu's bars
    // and columns, a popup's bubble. The world layer holds the world's own screen elements (health
    // bars), which belong over it; a dimming overlay lets the world show.
    private static void Covers(StringBuilder lines, ViewNode canvas, float scale)
    {
        foreach (var node in canvas.DescendantsAndSelf())
        {
            if (!node.ActiveInHierarchy || node.Get<ImageComponent>() is not { } image || image.Color.A < OpaqueAlpha || Under(node, "World Layer"))
            {
                continue;
            }

            var rect = node.ComputedRect;
            if (rect.Width <= 0f || rect.Height <= 0f)
            {
                continue;
            }

            lines.Append(Prefix).Append("cover ").Append(node.Name.Replace(' ', '_')).Append(' ')
                .Append(Number(rect.X * scale)).Append(' ').Append(Number(rect.Y * scale)).Append(' ')
                .Append(Number(rect.Width * scale)).Append(' ').Append(Number(rect.Height * scale)).Append('\n');
        }
    }

    private static bool Under(ViewNode node, string name)
    {
        for (var at = node; at is not null; at = at.Parent)
        {
            if (at.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    private static string Number(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}

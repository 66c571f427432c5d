using System.Numerics;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;

namespace Korvane.UI;

/// <summary>Insets in canvas units.</summary>
public struct SafeAreaOffset
{
    public float left;
    public float right;
    public float top;
    public float bottom;

    public readonly float Horizontal => left + right;

    public readonly float Vertical => top + bottom;
}

public enum BannerPlacementType
{
    None = 0,
    Top = 1,
    Bottom = 2,
}

/// <summary>The screen the safe-area filters measure: the window on a desktop (safe area = the whole window).</summary>
public static class ScreenSafeArea
{
    private static IScreenInfo screen = new FixedScreenInfo(new Vector2(1080f, 1920f));

    public static BannerPlacementType BannerPlacement { get; set; } = BannerPlacementType.None;

    /// <summary>The display; the host sets the window's, tests a phone's.</summary>
    public static IScreenInfo Screen
    {
        get => Volatile.Read(ref screen);
        set => Volatile.Write(ref screen, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static CanvasRect GetSafeArea() => Screen.SafeArea;

    public static CanvasRect FullArea => new(0f, 0f, Screen.Size.X, Screen.Size.Y);

    public static CanvasRect SafeArea => GetSafeArea();

    /// <summary>
    /// The height of an advertising banner in pixels: fails for a density outside 20..1000 dpi;
    /// 95 dp on screens at least 720 dp high that are not an iPhone, 55 dp otherwise.
    /// </summary>
    public static bool TryCalcRealBannerSize(IScreenInfo info, out float size)
    {
        ArgumentNullException.ThrowIfNull(info);
        size = 0f;
        if (info.Dpi < 20f || info.Dpi > 1000f)
        {
            return false;
        }

        var density = info.Dpi / 160f;
        var heightDp = info.Size.Y / density;
        size = heightDp >= 720f && !info.DeviceModel.Contains("iPhone", StringComparison.Ordinal) ? density * 95f : density * 55f;
        return true;
    }
}

/// <summary>Adds insets to its node's <see cref="RectFilter"/>; locks the axes it works on.</summary>
public abstract class RectFilterExtender : NodeComponent
{
    public virtual bool LockX => false;

    public virtual bool LockY => false;

    public bool Enabled { get; set; } = true;

    public RectFilter? Filter => Node?.Get<RectFilter>();

    public abstract void ApplyOffset(ref SafeAreaOffset offset);
}

/// <summary>
/// Drives its node's anchors, position, size and pivot on the locked axes from the insets its
/// extenders add up, in canvas units of the nearest canvas scaler above it.
/// </summary>
public sealed class RectFilter : NodeComponent
{
    public const string NoScalerWarning = "No CanvasScaler is parents";

    private SafeAreaOffset insets;

    public SafeAreaOffset Insets => insets;

    /// <summary>The nearest canvas scaler among the node's parents, or null.</summary>
    public CanvasScaler? CanvasScaler
    {
        get
        {
            for (var node = Node?.Parent; node is not null; node = node.Parent)
            {
                if (node.Get<CanvasScaler>() is { } scaler)
                {
                    return scaler;
                }
            }

            return null;
        }
    }

    public float Scale => CanvasScaler?.Scale(ScreenSafeArea.Screen.Size) ?? 1f;

    public float ScaleByHeight => CanvasScaler?.ScaleByHeight(ScreenSafeArea.Screen.Size) ?? 1f;

    public float ScaleByWidth => CanvasScaler?.ScaleByWidth(ScreenSafeArea.Screen.Size) ?? 1f;

    public void UpdateRect()
    {
        var node = Node;
        if (node is null || !node.ActiveInHierarchy)
        {
            return;
        }

        if (CanvasScaler is null)
        {
            Log.Warning(NoScalerWarning);
            return;
        }

        var lockX = false;
        var lockY = false;
        foreach (var component in node.Components)
        {
            if (component is RectFilterExtender { Enabled: true } extender)
            {
                lockX |= extender.LockX;
                lockY |= extender.LockY;
            }
        }

        insets = default;
        foreach (var component in node.Components)
        {
            if (component is RectFilterExtender extender)
            {
                extender.ApplyOffset(ref insets);
            }
        }

        var rect = node.Rect;
        if (lockX)
        {
            rect.AnchorMin = rect.AnchorMin with { X = 0f };
            rect.AnchorMax = rect.AnchorMax with { X = 1f };
            rect.AnchoredPosition = rect.AnchoredPosition with { X = (insets.left - insets.right) * 0.5f };
            rect.SizeDelta = rect.SizeDelta with { X = -(insets.left + insets.right) };
            rect.Pivot = rect.Pivot with { X = 0.5f };
        }

        if (lockY)
        {
            rect.AnchorMin = rect.AnchorMin with { Y = 0f };
            rect.AnchorMax = rect.AnchorMax with { Y = 1f };
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = (insets.bottom - insets.top) * 0.5f };
            rect.SizeDelta = rect.SizeDelta with { Y = -(insets.bottom + insets.top) };
            rect.Pivot = rect.Pivot with { Y = 0.5f };
        }
    }
}

/// <summary>
/// Keeps its node out of the screen's unsafe margins (and, with a banner, its height), on the
/// sides whose flags are set; <see cref="Inverse"/> grows the node by them instead.
/// </summary>
public sealed class SafeAreaFilter : RectFilterExtender
{
    private CanvasRect? lastSafeArea;
    private BannerPlacementType? lastBannerPlacement;

    public bool Top { get; set; } = true;

    public bool Bottom { get; set; } = true;

    public bool Left { get; set; } = true;

    public bool Right { get; set; } = true;

    public bool Inverse { get; set; }

    public override bool LockX => Left || Right;

    public override bool LockY => Top || Bottom;

    public override void ApplyOffset(ref SafeAreaOffset offset)
    {
        var filter = Filter;
        if (!Enabled || filter is null || !(Node?.ActiveInHierarchy ?? false))
        {
            return;
        }

        var scale = filter.Scale;
        var k = (Inverse ? -1f : 1f) / scale;
        var screen = ScreenSafeArea.Screen.Size;
        var safe = ScreenSafeArea.GetSafeArea();
        if (Left)
        {
            offset.left += safe.X * k;
        }

        if (Right)
        {
            offset.right += (screen.X - (safe.Width + safe.X)) * k;
        }

        if (Bottom)
        {
            offset.bottom += safe.Y * k;
        }

        if (Top)
        {
            offset.top += (screen.Y - (safe.Height + safe.Y)) * k;
        }

        var placement = ScreenSafeArea.BannerPlacement;
        if (placement != BannerPlacementType.None)
        {
            var banner = ScreenSafeArea.TryCalcRealBannerSize(ScreenSafeArea.Screen, out var pixels)
                ? pixels / scale
                : filter.ScaleByHeight * 120f / scale;
            var signed = Inverse ? -banner : banner;
            if (placement == BannerPlacementType.Bottom && Bottom)
            {
                offset.bottom += signed;
            }
            else if (placement == BannerPlacementType.Top && Top)
            {
                offset.top += signed;
            }
        }
    }

    /// <summary>The per-frame check: work only when the safe rectangle or the banner placement changed. True when it updated.</summary>
    public bool Update()
    {
        var safe = ScreenSafeArea.GetSafeArea();
        var placement = ScreenSafeArea.BannerPlacement;
        if (lastSafeArea == safe && lastBannerPlacement == placement)
        {
            return false;
        }

        lastSafeArea = safe;
        lastBannerPlacement = placement;
        Filter?.UpdateRect();
        return true;
    }
}

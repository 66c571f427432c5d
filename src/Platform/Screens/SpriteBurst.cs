using System.Numerics;
using Korvane.Platform.Tweening;

namespace Korvane.Platform.Screens;

/// <summary>
/// A burst of sprites on the canvas: each play spawns <see cref="Count"/> sprite nodes under its
/// node that fly outwards around a circle while they fade, then go. Screen bursts run on unscaled time.
/// </summary>
public sealed class SpriteBurstEmitter : NodeComponent
{
    private int played;

    public string Sprite { get; set; } = "icons/stars";

    public Color Color { get; set; } = Color.White;

    public int Count { get; set; } = 8;

    public float Distance { get; set; } = 120f;

    public float Duration { get; set; } = 0.5f;

    public Vector2 ParticleSize { get; set; } = new(40f, 40f);

    public TweenManager? Manager { get; set; }

    /// <summary>Bursts now; with <paramref name="withChildren"/> the emitters of the node's descendants burst too.</summary>
    public void Play(bool withChildren = true)
    {
        var node = Node ?? throw new InvalidOperationException("The emitter is on no node");
        Burst(node);
        if (!withChildren)
        {
            return;
        }

        foreach (var below in node.DescendantsAndSelf())
        {
            if (!ReferenceEquals(below, node) && below.Get<SpriteBurstEmitter>() is { } child)
            {
                child.Play(withChildren: false);
            }
        }
    }

    private void Burst(ViewNode node)
    {
        var manager = Manager ?? TweenManager.Default;
        played++;
        for (var i = 0; i < Count; i++)
        {
            var sprite = node.AddChild(new ViewNode("Burst" + played + "_" + i));
            sprite.Rect.SizeDelta = ParticleSize;
            sprite.Add(new ImageComponent { Sprite = Sprite, Color = Color, RaycastTarget = false });
            var group = sprite.Add(new CanvasGroupComponent { BlocksRaycasts = false });
            var angle = MathF.Tau * i / Count;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Distance;
            var flight = new FloatTween(sprite, 0f, 1f, t =>
            {
                sprite.Rect.AnchoredPosition = direction * t;
                group.Alpha = 1f - t;
            }, Duration);
            flight.SetEase(Ease.OutQuad).SetIgnoreTimeScale().OnComplete(sprite.RemoveFromParent);
            manager.Start(flight);
        }
    }
}

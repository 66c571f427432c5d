using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Korvane.Numerics;
using Korvane.Platform.Binding;
using Korvane.Platform.Raylib.Text;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Tests.Support;

/// <summary>
/// Lays one view asset out on a canvas the way the window shows it and reads it as a player would:
/// every text with the words it will hold (bound values stand in by a long sample of their kind),
/// measured with the game's fonts. It reports texts wider or taller than their box, drawn
/// elements that overlap without one being meant to lie on the other, and texts whose colour is
/// too close to the panel under them.
/// </summary>
public sealed partial class ScreenLayoutCheck
{
    /// <summary>The contrast a text needs against what it is drawn on.</summary>
    public const double MinimumContrast = 4.5;

    // Rounding of layout and glyph metrics; a box that misses by less is not cut.
    private const float Slack = 1f;

    // Edges that only touch are no overlap.
    private const float OverlapSlack = 2f;

    private readonly TextMeasure measure;
    private readonly Samples samples;

    public ScreenLayoutCheck(TextMeasure measure, Samples samples)
    {
        this.measure = measure ?? throw new ArgumentNullException(nameof(measure));
        this.samples = samples ?? throw new ArgumentNullException(nameof(samples));
    }

    /// <summary>What a bound value shows at its longest: names in the language checked, numbers, times.</summary>
    public sealed record Samples(string Name, string Time, IReadOnlyDictionary<string, string> Texts, IReadOnlyDictionary<string, string> English)
    {
        // Counts, levels and prices of a screen run to three digits; larger amounts are big numbers.
        public const string Int = "888";
        public const string Float = "88.8";
        public const string Big = "888.88K";
    }

    /// <summary>The faults of the asset at <paramref name="address"/> on a canvas of <paramref name="canvas"/> units.</summary>
    public List<string> Check(ViewAssetLoader loader, string address, Vector2 canvas)
    {
        ArgumentNullException.ThrowIfNull(loader);
        var view = loader.CreateView(address, out var instance);
        try
        {
            var shown = new Dictionary<ViewNode, List<(string Key, bool Negate)>>(ReferenceEqualityComparer.Instance);
            foreach (var (node, behaviour, _) in instance.Behaviours)
            {
                if (behaviour is ActiveBinding active)
                {
                    if (!shown.TryGetValue(node, out var list))
                    {
                        shown[node] = list = [];
                    }

                    list.Add((active.Key, active.Negate));
                }
            }

            var frame = new ViewNode("Canvas");
            frame.AddChild(instance.Root);
            FillTexts(instance);
            LayoutPass.Run(frame, canvas);
            var elements = new List<Element>();
            Walk(instance.Root, 1f, meant: false, [], shown, elements);
            var faults = new List<string>();
            foreach (var text in elements.Where(static e => e.Text is not null))
            {
                Fit(instance, text, faults);
                Contrast(instance, elements, text, faults);
            }

            Overlaps(instance, elements, faults);
            return faults;
        }
        finally
        {
            view.Dispose();
        }
    }

    /// <summary>Gives every text node the words it will show: literal texts stay, bound templates get samples.</summary>
    private void FillTexts(ViewAssetInstance instance)
    {
        foreach (var (node, behaviour, _) in instance.Behaviours)
        {
            if (behaviour is TextTemplateBinding binding && node.Get<TextComponent>() is { } text)
            {
                text.Text = Sample(binding, text.Text);
            }
        }
    }

    private string Sample(TextTemplateBinding binding, string authored)
    {
        var result = new StringBuilder();
        var index = 0;
        foreach (Match part in Placeholder().Matches(binding.Template))
        {
            result.Append(binding.Template, index, part.Index - index);
            index = part.Index + part.Length;
            result.Append(SamplePart(binding, part.Groups[1].Value, authored));
        }

        result.Append(binding.Template, index, binding.Template.Length - index);
        return result.ToString();
    }

    private string SamplePart(TextTemplateBinding binding, string inner, string authored)
    {
        var fixedKey = inner.StartsWith("txt:", StringComparison.Ordinal);
        var localized = fixedKey || inner.StartsWith("loc:", StringComparison.Ordinal);
        if (inner.StartsWith("big:", StringComparison.Ordinal))
        {
            return Samples.Big;
        }

        if (!localized)
        {
            return Value(binding, inner);
        }

        var pieces = inner[4..].Split('|');
        var head = pieces[0];
        var plus = head.IndexOf('+', StringComparison.Ordinal);
        string text;
        if (fixedKey)
        {
            // A fixed key: its own text in the language checked.
            text = samples.Texts.GetValueOrDefault(head, head);
        }
        else if (plus > 0)
        {
            // A fixed prefix and a key from a variable: the longest of the texts it may name.
            var prefix = head[..plus];
            text = samples.Texts.Where(t => t.Key.StartsWith(prefix, StringComparison.Ordinal)).Select(static t => t.Value).MaxBy(static v => v.Length) ?? samples.Name;
        }
        else if (authored.Length > 0 && samples.English.FirstOrDefault(t => t.Value == authored).Key is { } authoredKey)
        {
            // A key held by a variable, shown in the asset by its English text: that key's text.
            text = samples.Texts.GetValueOrDefault(authoredKey, authored);
        }
        else
        {
            // A whole key held by a variable: a name or a message of the tables.
            text = samples.Name;
        }

        if (pieces.Length > 1)
        {
            var args = pieces[1..].Select(a => (object)Value(binding, a)).ToArray();
            try
            {
                text = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args);
            }
            catch (FormatException)
            {
                // A text with more places than arguments shows as it stands.
            }
        }

        return text;
    }

    /// <summary>A variable's longest likely text, by its type and name.</summary>
    private string Value(TextTemplateBinding binding, string key)
    {
        var type = binding.Context?.FindAnyVariable(key)?.ValueType;
        return type == typeof(int) || type == typeof(long) ? Samples.Int
            : type == typeof(float) || type == typeof(double) ? Samples.Float
            : type == typeof(BigDouble) ? Samples.Big
            : type == typeof(bool) ? "true"
            : key.StartsWith("time_", StringComparison.Ordinal) ? samples.Time
            : IsName(key) ? samples.Name
            : Samples.Int;
    }

    /// <summary>A text variable holds a name when it is a key, a title or a status; the others carry numbers as text (a rarity, a level).</summary>
    private static bool IsName(string variable) =>
        variable.EndsWith("key", StringComparison.Ordinal) || variable.EndsWith("title", StringComparison.Ordinal)
        || variable.EndsWith("name", StringComparison.Ordinal) || variable.EndsWith("status", StringComparison.Ordinal);

    [GeneratedRegex(@"\{([^}]*)\}")]
    private static partial Regex Placeholder();

    private void Fit(ViewAssetInstance instance, Element text, List<string> faults)
    {
        // Drawn as the renderer draws it: smaller to fit, but never below the smallest share that still reads.
        var box = text.Node.ComputedRect;
        var component = text.Text!;
        var width = measure.Width(component.Text, component.FontSize);
        var fit = TextComponent.FitScale(width, component.FontSize, box.Size);
        if ((width * fit) > box.Width + Slack || (component.FontSize * fit) > box.Height + Slack)
        {
            faults.Add($"{instance.File}: '{Path(text.Node)}' shows \"{component.Text}\" {width:0}x{component.FontSize:0} in a box of {box.Width:0}x{box.Height:0}");
        }
    }

    private static void Contrast(ViewAssetInstance instance, List<Element> elements, Element text, List<string> faults)
    {
        // What is drawn under the text's middle: the panels before it, topmost first. Under the
        // asset's own panels lies what its parent shows, which may be a dark screen or a light
        // card: a text must read on both unless a panel of its own asset covers the ground.
        var centre = text.Rect.Center;
        var under = elements.TakeWhile(e => !ReferenceEquals(e, text))
            .Where(e => e.Panel is not null && e.Rect.Contains(centre) && Visible(e, text))
            .ToList();
        // A whole screen lies on an overlay, dark; a row or a tile may lie on any panel of its screen.
        var root = instance.Root.Rect;
        var wholeScreen = root.AnchorMin == Vector2.Zero && root.AnchorMax == Vector2.One;
        foreach (var ground in wholeScreen ? Grounds[..1] : Grounds)
        {
            var backdrop = ground;
            foreach (var panel in under)
            {
                var c = panel.Panel!.Color;
                backdrop = Vector3.Lerp(backdrop, new Vector3(c.R, c.G, c.B), c.A * panel.Alpha);
            }

            var t = text.Text!.Color;
            var ink = Vector3.Lerp(backdrop, new Vector3(t.R, t.G, t.B), t.A * text.Alpha);
            var ratio = Ratio(Luminance(ink), Luminance(backdrop));
            if (ratio < MinimumContrast)
            {
                faults.Add($"{instance.File}: '{Path(text.Node)}' has a contrast of {ratio:0.0}:1 on {(under.Count == 0 ? "the ground it may be laid on" : "the panel under it")}");
                return;
            }
        }
    }

    /// <summary>What a screen may lie on: the dark screens behind the menus and the light cards.</summary>
    private static readonly Vector3[] Grounds = [new(0.106f, 0.137f, 0.188f), new(0.957f, 0.922f, 0.851f)];

    private static void Overlaps(ViewAssetInstance instance, List<Element> elements, List<string> faults)
    {
        for (var i = 0; i < elements.Count; i++)
        {
            for (var j = i + 1; j < elements.Count; j++)
            {
                var under = elements[i];
                var over = elements[j];
                if (!Overlap(under.Rect, over.Rect) || IsAncestor(under.Node, over.Node) || IsAncestor(over.Node, under.Node)
                    || under.MeantToLieOn || over.MeantToLieOn || !Visible(under, over))
                {
                    continue;
                }

                // Laid on a panel that holds it whole is how screens are built; anything else hides part of what is under it.
                if (under.Panel is not null && Contains(under.Rect, over.Rect))
                {
                    continue;
                }

                faults.Add($"{instance.File}: '{Path(over.Node)}' lies over '{Path(under.Node)}'");
            }
        }
    }

    /// <summary>False when the two are shown by opposite states of one bool (one is shown exactly when the other is not).</summary>
    private static bool Visible(Element a, Element b) =>
        !a.Shows.Any(x => b.Shows.Any(y => x.Key == y.Key && x.Negate != y.Negate));

    /// <summary>The drawn elements under <paramref name="node"/> in drawing order, with what shows them.</summary>
    private void Walk(ViewNode node, float alpha, bool meant, List<(string Key, bool Negate)> shows, Dictionary<ViewNode, List<(string Key, bool Negate)>> shown, List<Element> elements)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        alpha *= node.Get<CanvasGroupComponent>()?.Alpha ?? 1f;
        if (alpha <= 0.001f)
        {
            return;
        }

        meant |= node.Get<OverlayMarkComponent>() is not null;
        var own = shown.TryGetValue(node, out var list) ? list : [];
        shows.AddRange(own);
        var snapshot = shows.ToArray();
        if (node.Get<ImageComponent>() is { } image && image.Color.A > 0.01f)
        {
            // Icons are shapes on clear; only plain boxes and kit panels are a ground for text.
            var panel = image.Sprite is null || image.Sprite.StartsWith("kit/", StringComparison.Ordinal) ? image : null;
            elements.Add(new Element(node, node.ComputedRect, null, panel, alpha, meant, snapshot));
        }

        if (node.Get<TextComponent>() is { Text.Length: > 0 } text)
        {
            elements.Add(new Element(node, GlyphRect(node, text), text, null, alpha, meant, snapshot));
        }

        foreach (var child in node.Children)
        {
            Walk(child, alpha, meant, shows, shown, elements);
        }

        shows.RemoveRange(shows.Count - own.Count, own.Count);
    }

    /// <summary>Where the glyphs are drawn: the measured line, placed in the box as the renderer places it.</summary>
    private CanvasRect GlyphRect(ViewNode node, TextComponent text)
    {
        var box = node.ComputedRect;
        var measured = measure.Width(text.Text, text.FontSize);
        var fit = TextComponent.FitScale(measured, text.FontSize, box.Size);
        var width = Math.Min(box.Width, measured * fit);
        var height = Math.Min(box.Height, text.FontSize * fit);
        var x = text.Alignment switch
        {
            TextAlignment.Start => box.X,
            TextAlignment.End => box.X + box.Width - width,
            _ => box.X + ((box.Width - width) / 2f),
        };
        return new CanvasRect(x, box.Y + ((box.Height - height) / 2f), width, height);
    }

    private static bool Overlap(CanvasRect a, CanvasRect b) =>
        Math.Min(a.X + a.Width, b.X + b.Width) - Math.Max(a.X, b.X) > OverlapSlack
        && Math.Min(a.Top, b.Top) - Math.Max(a.Y, b.Y) > OverlapSlack;

    private static bool Contains(CanvasRect outer, CanvasRect inner) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.X + inner.Width <= outer.X + outer.Width + Slack && inner.Top <= outer.Top + Slack;

    private static bool IsAncestor(ViewNode ancestor, ViewNode node)
    {
        for (var current = node.Parent; current is not null; current = current.Parent)
        {
            if (ReferenceEquals(current, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    private static string Path(ViewNode node)
    {
        var parts = new List<string>();
        for (var current = node; current is not null && current.Name != "Canvas"; current = current.Parent)
        {
            parts.Add(current.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }

    private static double Luminance(Vector3 c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return (0.2126 * Channel(c.X)) + (0.7152 * Channel(c.Y)) + (0.0722 * Channel(c.Z));
    }

    private static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    private sealed record Element(ViewNode Node, CanvasRect Rect, TextComponent? Text, ImageComponent? Panel, float Alpha, bool MeantToLieOn, (string Key, bool Negate)[] Shows);
}

using System.Globalization;
using System.Text;
using Korvane.Platform.Binding;
using Korvane.Platform.Screens;

namespace Korvane.UI;

/// <summary>A key an asset binding uses: a variable of a type (null for any), or an event without argument.</summary>
public readonly record struct AssetKeyUse(string Key, Type? VariableType, bool IsEvent = false);

/// <summary>What a binding of an asset file asks of its view; the asset validator checks it.</summary>
public interface IAssetBinding
{
    IEnumerable<AssetKeyUse> Keys { get; }
}

/// <summary>
/// The localization keys a binding of an asset file looks up: fixed keys, which must be in the
/// tables, and prefixes to which a variable's text is added (the names of things by their keys).
/// </summary>
public interface ILocalizedAssetBinding
{
    IEnumerable<string> FixedKeys { get; }

    IEnumerable<string> KeyPrefixes { get; }
}

/// <summary>
/// A text made from a template: "{coins}" writes a variable's text, "{loc:title_key}" the localized
/// text of a string variable, "{loc:MINERAL_NAME_+mineral_key}" the localized text of a fixed prefix
/// followed by a variable's text, "{txt:LABEL_KEY}" the localized text of a fixed key (both
/// localized forms take "|arg" variables filling the text's {0}, {1}...), "{big:value}" a big
/// number's short form (a big-number variable's text is that form already). Lookups read the
/// selected language, so the text follows a change of language.
/// </summary>
public sealed class TextTemplateBinding : Applicator, IAssetBinding, ILocalizedAssetBinding
{
    private readonly TextComponent target;
    private readonly Part[] parts;
    /// <summary>How many recent texts a binding keeps to hand out again.</summary>
    private const int RecentTexts = 32;

    private readonly StringBuilder builder = new();

    // Made at the binding's second distinct text: most bindings only ever show one.
    private Dictionary<string, string>? recent;

    public TextTemplateBinding(TextComponent target, string template)
    {
        this.target = target ?? throw new ArgumentNullException(nameof(target));
        Template = template ?? throw new ArgumentNullException(nameof(template));
        parts = Parse(template);
    }

    public string Template { get; }

    public IEnumerable<AssetKeyUse> Keys => parts.Where(p => p.Key is not null || p.FixedKey is not null).SelectMany(p =>
        p.Localized
            ? (p.Key is null ? Array.Empty<AssetKeyUse>() : new[] { new AssetKeyUse(p.Key, typeof(string)) }).Concat(p.Arguments.Select(a => new AssetKeyUse(a, null)))
            : new[] { new AssetKeyUse(p.Key!, null) });

    public IEnumerable<string> FixedKeys => parts.Where(p => p.FixedKey is not null).Select(p => p.FixedKey!);

    public IEnumerable<string> KeyPrefixes => parts.Where(p => p.Prefix is not null).Select(p => p.Prefix!);

    protected override void Apply()
    {
        builder.Clear();
        foreach (var part in parts)
        {
            if (part.Key is null && part.FixedKey is null)
            {
                builder.Append(part.Literal);
                continue;
            }

            if (!part.Localized && part.Prefix is null)
            {
                Variable(part.Key!).AppendText(builder);
                continue;
            }

            var text = part.FixedKey ?? part.Prefix + Variable(part.Key!).Text;
            if (part.Localized)
            {
                text = TextLookup.Lookup(text);
                if (part.Arguments.Length > 0)
                {
                    text = string.Format(CultureInfo.InvariantCulture, text, part.Arguments.Select(a => (object)Variable(a).Text).ToArray());
                }
            }

            builder.Append(text);
        }

        target.Text = Finish();
    }

    /// <summary>
    /// The built text as a string: the one shown when it has not changed, one of the recent texts
    /// when it comes back (a health bar counting down alike on every deposit of a kind, a value
    /// flicking between two states), else a new one.
    /// </summary>
    private string Finish()
    {
        var shown = target.Text;
        if (builder.Equals(shown.AsSpan()))
        {
            return shown;
        }

        ReadOnlySpan<char> built = default;
        var chunks = 0;
        foreach (var chunk in builder.GetChunks())
        {
            built = chunk.Span;
            if (++chunks > 1)
            {
                return builder.ToString();
            }
        }

        if (recent is null)
        {
            if (shown.Length == 0)
            {
                return builder.ToString();
            }

            recent = new Dictionary<string, string>(RecentTexts, StringComparer.Ordinal) { [shown] = shown };
        }
        else if (recent.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(built, out var known))
        {
            return known;
        }

        var text = builder.ToString();
        if (recent.Count >= RecentTexts)
        {
            recent.Clear();
        }

        recent[text] = text;
        return text;
    }

    private ViewVariable Variable(string key) =>
        Context?.FindAnyVariable(key) ?? throw new KeyNotFoundException($"No view variable '{key}' for the text of '{ObjectName}'");

    private static Part[] Parse(string template)
    {
        var result = new List<Part>();
        var index = 0;
        while (index < template.Length)
        {
            var open = template.IndexOf('{', index);
            if (open < 0)
            {
                result.Add(new Part(template[index..], null, false, Array.Empty<string>()));
                break;
            }

            var close = template.IndexOf('}', open);
            if (close < 0)
            {
                throw new FormatException($"Text template '{template}' has a '{{' without '}}'");
            }

            if (open > index)
            {
                result.Add(new Part(template[index..open], null, false, Array.Empty<string>()));
            }

            var inner = template[(open + 1)..close];
            var fixedKey = inner.StartsWith("txt:", StringComparison.Ordinal);
            var localized = fixedKey || inner.StartsWith("loc:", StringComparison.Ordinal);
            if (localized || inner.StartsWith("big:", StringComparison.Ordinal))
            {
                inner = inner[4..];
            }

            var pieces = inner.Split('|');
            var head = pieces[0];
            if (head.Length == 0 || pieces.Any(p => p.Length == 0))
            {
                throw new FormatException($"Text template '{template}' has an empty name in '{{{template[(open + 1)..close]}}}'");
            }

            if (fixedKey)
            {
                result.Add(new Part(string.Empty, null, true, pieces[1..], FixedKey: head));
            }
            else
            {
                var plus = localized ? head.IndexOf('+', StringComparison.Ordinal) : -1;
                if (plus == 0 || plus == head.Length - 1)
                {
                    throw new FormatException($"Text template '{template}' has an empty name in '{{{template[(open + 1)..close]}}}'");
                }

                result.Add(plus < 0
                    ? new Part(string.Empty, head, localized, pieces[1..])
                    : new Part(string.Empty, head[(plus + 1)..], true, pieces[1..], Prefix: head[..plus]));
            }

            index = close + 1;
        }

        return result.ToArray();
    }

    private sealed record Part(string Literal, string? Key, bool Localized, string[] Arguments, string? FixedKey = null, string? Prefix = null);
}

/// <summary>A fixed label of an asset: the localized text of one key, in the selected language.</summary>
public sealed class LocalizedLabelBinding(TextComponent target, string key) : Applicator, IAssetBinding, ILocalizedAssetBinding
{
    public string Key { get; } = key ?? throw new ArgumentNullException(nameof(key));

    public IEnumerable<AssetKeyUse> Keys => Array.Empty<AssetKeyUse>();

    public IEnumerable<string> FixedKeys => new[] { Key };

    public IEnumerable<string> KeyPrefixes => Array.Empty<string>();

    protected override void Apply() => target.Text = TextLookup.Lookup(Key);
}

/// <summary>Shows or hides its node by a bool variable (negated with "not").</summary>
public sealed class ActiveBinding(ViewNode target, string key, bool negate) : Applicator, IAssetBinding
{
    private readonly ViewVariableReference<bool> source = new(key);

    /// <summary>The bool variable that shows the node.</summary>
    public string Key => key;

    /// <summary>Whether the node shows while the variable is false.</summary>
    public bool Negate => negate;

    public IEnumerable<AssetKeyUse> Keys => new[] { new AssetKeyUse(key, typeof(bool)) };

    protected override void Apply() => target.ActiveSelf = Resolve(source).Value != negate;
}

/// <summary>Makes a button interactable by a bool variable (negated with "not").</summary>
public sealed class InteractableBinding(ButtonComponent target, string key, bool negate) : Applicator, IAssetBinding
{
    private readonly ViewVariableReference<bool> source = new(key);

    public IEnumerable<AssetKeyUse> Keys => new[] { new AssetKeyUse(key, typeof(bool)) };

    protected override void Apply() => target.Interactable = Resolve(source).Value != negate;
}

/// <summary>Sets an image's fill from a float variable.</summary>
public sealed class FillBinding(ImageComponent target, string key) : Applicator, IAssetBinding
{
    private readonly ViewVariableReference<float> source = new(key);

    public IEnumerable<AssetKeyUse> Keys => new[] { new AssetKeyUse(key, typeof(float)) };

    protected override void Apply() => target.FillAmount = Math.Clamp(Resolve(source).Value, 0f, 1f);
}

/// <summary>Sets an image's sprite from a template such as "icons/{currency_key}".</summary>
public sealed class SpriteBinding(ImageComponent target, string template) : Applicator, IAssetBinding
{
    private readonly TextComponent scratch = new();
    private TextTemplateBinding? text;

    public IEnumerable<AssetKeyUse> Keys => (text ??= new TextTemplateBinding(scratch, template)).Keys;

    public override void Setup(Korvane.Platform.Reactive.Lifetime viewLifetime)
    {
        text ??= new TextTemplateBinding(scratch, template);
        text.Context = Context;
        text.Node = Node;
        text.Setup(viewLifetime);
        base.Setup(viewLifetime);
    }

    protected override void Apply()
    {
        text!.LinkToRender();
        target.Sprite = scratch.Text;
    }
}

/// <summary>Raises a view event without argument when the button is clicked.</summary>
public sealed class ClickBinding(ButtonComponent button, string key) : BindingBehaviour, IAssetBinding
{
    public IEnumerable<AssetKeyUse> Keys => new[] { new AssetKeyUse(key, null, IsEvent: true) };

    public override void Setup(Korvane.Platform.Reactive.Lifetime viewLifetime)
    {
        var evt = (Context ?? throw new InvalidOperationException($"'{ObjectName}' has no view context")).FindEvent<ViewEventVoid>(key);
        var raise = evt.Invoke;
        button.OnClick += raise;
        viewLifetime.Register(() => button.OnClick -= raise);
    }
}

using System.Globalization;

namespace Korvane.Platform.Scene;

/// <summary>
/// Where in a file being read a value stands ("scenes/a: objects[3] ('Tree').components[0] ('MeshRenderer')"),
/// for the errors that name it. A file's read makes one of these per array item and per named
/// object, each a link to the one it stands in; the text is only put together when an error
/// asks for it, so a file that reads cleanly builds none of it.
/// </summary>
internal sealed class ScenePlace
{
    private readonly ScenePlace? outer;
    private readonly string? text;
    private readonly string? name;
    private readonly int index;
    private string? built;

    /// <summary>The file itself, named by its address.</summary>
    public ScenePlace(string address)
    {
        text = address;
        index = -1;
    }

    private ScenePlace(ScenePlace outer, string? text, string? name, int index)
    {
        this.outer = outer;
        this.text = text;
        this.name = name;
        this.index = index;
    }

    /// <summary>This place followed by <paramref name="suffix"/> as written (": objects", ".children").</summary>
    public ScenePlace Then(string suffix) => new(this, suffix, null, -1);

    /// <summary>The item <paramref name="i"/> of the array at this place ("[i]").</summary>
    public ScenePlace At(int i) => new(this, null, null, i);

    /// <summary>This place with the name of what stands there (" ('name')").</summary>
    public ScenePlace Named(string what) => new(this, null, what, -1);

    public override string ToString()
    {
        if (built is not null)
        {
            return built;
        }

        var head = outer?.ToString() ?? string.Empty;
        built = name is not null
            ? head + " ('" + name + "')"
            : index >= 0 ? head + "[" + index.ToString(CultureInfo.InvariantCulture) + "]" : head + text;
        return built;
    }
}

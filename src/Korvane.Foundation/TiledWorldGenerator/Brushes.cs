using Korvane.Platform.Screens;

namespace Korvane.TiledWorldGenerator;

/// <summary>
/// A paint for the authoring grid. Its name matters when rules compare cells: a rule slot holding a
/// brush named "_word" accepts every brush whose name begins with "word".
/// </summary>
public class BrushAbstract
{
    public BrushAbstract(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    public Color color = Color.White;

    /// <summary>The inspector's help text.</summary>
    public virtual string Info => "Это абстрактная кисть";

    public override string ToString() => Name;
}

/// <summary>A brush cells are painted with.</summary>
public class Brush : BrushAbstract
{
    public Brush(string name)
        : base(name)
    {
    }

    public override string Info => "Это обычная кисть";
}

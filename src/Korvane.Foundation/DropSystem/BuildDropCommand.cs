namespace Korvane.DropSystem;

/// <summary>Turns a drop definition into a drop; handled by the game.</summary>
public readonly record struct BuildDropCommand(DropDef Def) : ICommand<Drop>;

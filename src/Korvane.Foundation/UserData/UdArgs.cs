namespace Korvane.UserData;

/// <summary>
/// The handle every saved-data node is built from: the node that will own it and the key it is
/// registered under there. The root has neither; the root's record has a parent but no key.
/// </summary>
public readonly record struct UdArgs(UdObjectBase? Parent, string? Key);

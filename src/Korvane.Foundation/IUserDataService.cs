using Korvane.UserData;

namespace Korvane;

/// <summary>The holder of the running game's saved tree.</summary>
public interface IUserDataService
{
    /// <summary>The tree's root, through which callers begin and commit transactions.</summary>
    UdRoot Root { get; }

    /// <summary>Writes the tree to the save file now.</summary>
    void SaveUserData();
}

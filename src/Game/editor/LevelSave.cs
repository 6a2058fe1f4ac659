using BusBay.Engine.Storage;

namespace BusBay.Game.Editor;

/// <summary>Where the editor saves levels: the players' levels folder of the data folder, written as the saves are
/// (<see cref="FolderFile"/>).</summary>
public static class LevelSave
{
    /// <summary>The players' levels folder inside the data folder.</summary>
    public const string FolderName = "levels";

    /// <inheritdoc cref="FolderFile.Write"/>
    public static bool Write(string dataFolder, string fileName, byte[] bytes, bool replace, out string path, out string? problem, out bool taken) =>
        FolderFile.Write(dataFolder, FolderName, fileName, bytes, replace, out path, out problem, out taken);
}

namespace MergeBattery.Engine.Files;

/// <summary>
/// Where the program's own read-only files (game data, fonts, icon) live: beside the program, or, in a
/// macOS app bundle, in the bundle's Contents/Resources, where a bundle keeps them.
/// </summary>
public static class ProgramFolder
{
    static string? s_resources;

    /// <summary>The folder of the program's read-only files.</summary>
    public static string Resources => s_resources ??= ResourcesFor(AppContext.BaseDirectory, Directory.Exists);

    internal static string ResourcesFor(string programDir, Func<string, bool> folderExists)
    {
        var dir = Path.TrimEndingDirectorySeparator(programDir);
        if (Path.GetFileName(dir) == "MacOS" && Path.GetFileName(Path.GetDirectoryName(dir)) == "Contents")
        {
            var resources = Path.Combine(Path.GetDirectoryName(dir)!, "Resources");
            if (folderExists(resources)) return resources + Path.DirectorySeparatorChar;
        }
        return dir + Path.DirectorySeparatorChar;
    }
}

namespace MergeBattery.Running;

/// <summary>
/// Progress that cannot be saved is lost when the game closes, with nothing on screen to say so: a
/// saved-data folder that cannot be written stops the game before it starts, in one line.
/// </summary>
internal static class DataFolderCheck
{
    /// <summary>The folder the run saves into, or null when it saves nothing (a given level keeps its values in memory; autoplay makes its own folder).</summary>
    public static string? FolderOf(RunOptions o)
        => o.DataDir ?? (o.Level is null && !o.Autoplay ? MergeBattery.Engine.Prefs.PreferenceStore.UserDataFolder() : null);

    /// <summary>Why nothing can be saved in <paramref name="folder"/>, or null when it can.</summary>
    public static string? Problem(string folder)
        => WhyNotWritable(folder) is { } why ? $"cannot save progress in {folder}: {why} (choose another folder with --data-dir)" : null;

    /// <summary>
    /// Why no file can be written in <paramref name="folder"/> (made if missing), or null when one can: tried
    /// with a file that is gone again on close, so a run finds out before its work rather than after.
    /// </summary>
    public static string? WhyNotWritable(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) return "no folder named";
        try
        {
            if (File.Exists(folder)) return "it is a file, not a folder";
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message.ReplaceLineEndings(" ").Trim();
        }
    }
}

namespace MergeBattery.Running;

/// <summary>
/// Progress that cannot be saved is lost when the game closes, with nothing on screen to say so: a
/// saved-data folder that cannot be written stops the game before it starts, in one line.
/// </summary>
internal static class DataFolderCheck
{
    /// <summary>The folder the run saves into, or null when it saves nothing (a given level keeps its values in memory; autoplay makes its own folder).</summary>
    public static string? FolderOf(RunOptions o)
        => o.DataDir ?? (o.Level is null && !o.Autoplay ? Engine.PreferenceStore.UserDataFolder() : null);

    /// <summary>Why nothing can be saved in <paramref name="folder"/>, or null when it can.</summary>
    public static string? Problem(string folder)
    {
        var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            if (File.Exists(folder)) return $"cannot save progress in {folder}: it is a file, not a folder (choose another with --data-dir)";
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot save progress in {folder}: {e.Message.ReplaceLineEndings(" ").Trim()} (choose another folder with --data-dir)";
        }
    }
}

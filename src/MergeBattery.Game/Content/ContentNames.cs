namespace MergeBattery.Content;

/// <summary>Names in content that become file names: a plain name inside the content folder, never a path.</summary>
public static class ContentNames
{
    internal static void Check(string file, string field, string name)
    {
        var plain = name.Length > 0 && name.Trim() == name && name != "." && name != ".."
            && name.IndexOfAny(['/', '\\', ':']) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
            && !Path.IsPathRooted(name);
        // The name itself is not echoed: it may be a path outside the content folder.
        if (!plain) throw new ContentException(file, field, "must be a plain file name inside the content folder (no folders, no path)");
    }
}

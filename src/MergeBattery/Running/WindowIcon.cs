using Raylib_cs;

namespace MergeBattery.Running;

/// <summary>The window's icon: the same picture as the packages' icon, shipped beside the program.</summary>
internal static class WindowIcon
{
    public const string FileName = "merge-battery.png";

    /// <summary>Sets it when the file is there; a window without its icon still plays.</summary>
    public static void Set()
    {
        // A macOS window takes its icon from the app bundle.
        if (OperatingSystem.IsMacOS()) return;
        var path = Path.Combine(ProgramFolder.Resources, FileName);
        if (!File.Exists(path)) return;
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width > 0 && image.Height > 0) Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

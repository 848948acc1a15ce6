namespace MergeBattery.Content;

/// <summary>Values of the build that are not tuning: where the privacy policy lives.</summary>
public sealed record GameConfig(string PrivacyPolicy)
{
    internal const string FileName = "config.json";

    /// <summary>No address: the privacy button opens nothing (scenes built without content).</summary>
    public static readonly GameConfig None = new("");

    public static GameConfig Load(string directory)
    {
        var path = Path.Combine(directory, FileName);
        if (!File.Exists(path)) throw new ContentException(FileName, "(file)", $"is missing from {directory}");
        var f = JsonFields.Load(path, FileName);
        var address = f.String("PrivacyPolicy");
        // The address goes to the system's opener: nothing but a plain https page may get that far.
        if (WebAddress.Problem(address) is { } rule) throw f.Fail("PrivacyPolicy", rule);
        return new GameConfig(address);
    }
}

using MergeBattery.Content;

namespace MergeBattery.Game.Tests;

/// <summary>The privacy policy's address is checked when the content loads: only a plain https page gets through.</summary>
public class PrivacyAddressTests
{
    public static TheoryData<string, string> Hostile => new()
    {
        { "file:///etc/passwd", "https" },
        { "javascript:alert(1)", "https" },
        { "http://example.com/privacy", "https" },
        { "-https://example.com/privacy", "https" },
        { "--help", "https" },
        { " https://example.com/privacy", "spaces" },
        { "https://example.com/privacy policy", "spaces" },
        { "https://example.com/\"; rm -rf ~; \"", "\"" },
        { "https://example.com/'quoted'", "'" },
        { "https://example.com/`id`", "`" },
        { "https://example.com/a\\b", "\\" },
        { "https://example.com/<b>", "<" },
        { "https://example.com/\n--new-window", "control" },
        { "https://user:secret@example.com/privacy", "user name or password" },
        { "https://user@example.com/privacy", "user name or password" },
        { "https://", "" },
        { "https://a b.example.com/", "spaces" },
        { "https:///privacy", "well-formed" },
        { "https://exämple.com/privacy", "ASCII" },
        { "", "non-empty" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AHostileAddress_IsRefusedAtLoad_NamingTheField(string address, string rule)
    {
        var dir = ContentCopy.With(GameConfig.FileName, n => n["PrivacyPolicy"] = address);
        try
        {
            var ex = Assert.Throws<ContentException>(() => ContentLibrary.Load(dir));
            Assert.Equal("config.json", ex.File);
            Assert.Equal("PrivacyPolicy", ex.Field);
            Assert.Contains(rule, ex.Rule);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("https://www.example.com/merge-battery/privacy")]
    [InlineData("https://example.com:8443/p?lang=en&v=2#top")]
    [InlineData("HTTPS://Example.COM/Privacy")]
    public void APlainHttpsPage_Loads(string address)
    {
        var dir = ContentCopy.With(GameConfig.FileName, n => n["PrivacyPolicy"] = address);
        try
        {
            Assert.Equal(address, ContentLibrary.Load(dir).Config.PrivacyPolicy);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheShippedAddress_IsAPlainHttpsPage_AndAMissingConfigIsRefused()
    {
        Assert.StartsWith("https://", ContentLibrary.Default.Config.PrivacyPolicy);
        var dir = ContentCopy.With(GameConfig.FileName, _ => { });
        try
        {
            File.Delete(Path.Combine(dir, GameConfig.FileName));
            var ex = Assert.Throws<ContentException>(() => ContentLibrary.Load(dir));
            Assert.Equal("config.json", ex.File);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

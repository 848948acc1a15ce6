namespace MergeBattery.Engine.Browser;

/// <summary>
/// The one rule for addresses the game hands to the system browser: an absolute https address with a
/// host, no user name or password, written in plain printable ASCII with nothing a shell or an
/// opener's own option parser could read as something else (no spaces, quotes, backslashes, angle
/// brackets, and nothing before "https://", so never a leading dash).
/// </summary>
public static class WebAddress
{
    /// <summary>Null when <paramref name="address"/> may be opened, else the rule it breaks.</summary>
    public static string? Problem(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "must be an https address (got nothing)";
        foreach (var c in address)
        {
            if (c <= ' ' || c >= '\x7f') return "must be plain printable ASCII with no spaces or control characters";
            if (c is '"' or '\'' or '`' or '\\' or '<' or '>') return $"must not contain the character {c}";
        }
        if (!address.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return "must start with https://";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return "must be a well-formed absolute address";
        if (uri.Scheme != Uri.UriSchemeHttps) return "must be an https address";
        if (uri.UserInfo.Length != 0) return "must not carry a user name or password";
        if (uri.Host.Length == 0 || uri.HostNameType == UriHostNameType.Unknown) return "must name a host";
        return null;
    }
}

namespace BusBay.Engine.Core;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>The application's own identifier (its package name).</summary>
    string ApplicationId { get; }

    /// <summary>Hands an address to the system's opener without waiting; false when it could not be handed over.</summary>
    bool OpenAddress(string address);

    void Quit();
}

/// <summary>A platform that opens nothing; it remembers what it was asked (tests, headless runs).</summary>
public sealed class RecordingPlatform : IPlatform
{
    public RecordingPlatform(string applicationId = "com.busbay.game") => ApplicationId = applicationId;

    public string ApplicationId { get; set; }

    public List<string> Opened { get; } = new();

    public bool QuitRequested { get; private set; }

    public bool OpenAddress(string address)
    {
        Opened.Add(address);
        return true;
    }

    public void Quit() => QuitRequested = true;
}

/// <summary>Checks web addresses before they are handed to the system's opener.</summary>
public static class WebAddress
{
    private static readonly char[] AuthorityEnds = { '/', '?', '#', '\\' };

    /// <summary>True for an absolute http or https address with a host and nothing that a shell or the
    /// opener could read as an option or a second argument.</summary>
    public static bool IsSafe(string? address, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(address)) { reason = "the address is empty"; return false; }
        if (address.Length > 2048) { reason = "the address is longer than 2048 characters"; return false; }
        foreach (char c in address)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { reason = "the address contains spaces or control characters"; return false; }
            // Characters that reorder text can make an address read as another one.
            if (Printable.IsBidiControl(c)) { reason = "the address contains characters that reorder text"; return false; }
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) { reason = "it is not an absolute address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) { reason = $"the scheme '{uri.Scheme}' is not http or https"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "the address has no host"; return false; }
        // "https://shop.example@elsewhere.example/" goes to elsewhere: a user name or password hides where it leads.
        int start = address.IndexOf("://", StringComparison.Ordinal) + 3;
        int end = start < 3 ? -1 : address.IndexOfAny(AuthorityEnds, start);
        if (end < 0) end = address.Length;
        if (uri.UserInfo.Length > 0 || start >= 3 && address.AsSpan(start, end - start).Contains('@'))
        {
            reason = "the address carries a user name or password";
            return false;
        }
        if (!IsPlainHost(address.AsSpan(start, end - start)))
        {
            reason = "the host name is not written in plain ASCII letters, digits and hyphens, so it could pass for another one";
            return false;
        }
        return true;
    }

    /// <summary>Whether the host (with its port) as written is an address in brackets or plain ASCII names: a letter of
    /// another alphabet can look the same as a Latin one ("busbаy" with a Cyrillic а), and so can the ASCII form of
    /// such a name ("xn--...").</summary>
    private static bool IsPlainHost(ReadOnlySpan<char> authority)
    {
        if (authority.StartsWith("["))
        {
            int close = authority.IndexOf(']');
            if (close < 0) return false;
            foreach (char c in authority[1..close])
                if (!(char.IsAsciiHexDigit(c) || c is ':' or '.')) return false;
            return IsPort(authority[(close + 1)..]);
        }
        int colon = authority.IndexOf(':');
        if (colon >= 0)
        {
            if (!IsPort(authority[colon..])) return false;
            authority = authority[..colon];
        }
        if (authority.IsEmpty) return false;
        foreach (var range in authority.Split('.'))
        {
            var label = authority[range];
            if (label.StartsWith("xn--", StringComparison.OrdinalIgnoreCase)) return false;
            foreach (char c in label)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        }
        return true;
    }

    private static bool IsPort(ReadOnlySpan<char> rest)
    {
        if (rest.IsEmpty) return true;
        if (rest[0] != ':' || rest.Length == 1) return false;
        foreach (char c in rest[1..])
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }
}

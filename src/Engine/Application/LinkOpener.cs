using System.ComponentModel;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Orchard.Engine.Application;

/// <summary>
/// Opens web links in the user's browser through <c>xdg-open</c>, with the link as its only argument and
/// no shell in between. Only http and https links go out; a store link <c>market://details?id=PKG</c>
/// becomes the store's web page once PKG is a well-formed package name; everything else is refused with
/// a log line and nothing is started.
/// </summary>
/// <remarks>Main thread; <see cref="Open"/> returns as soon as the browser is asked, without waiting for it.</remarks>
public sealed partial class LinkOpener : ILinkOpener
{
    /// <summary>Longer links are refused.</summary>
    public const int MaxLength = 2048;

    public const string Browser = "xdg-open";

    private const string MarketPrefix = "market://details?id=";
    private const string StorePage = "https://play.google.com/store/apps/details?id=";

    private readonly Log _log;
    private readonly IProcessStarter _starter;

    public LinkOpener(Log log, IProcessStarter? starter = null)
    {
        _log = log;
        _starter = starter ?? ProcessStarter.Instance;
    }

    public bool Open(string url)
    {
        if (!TryResolve(url, out string target, out string reason))
        {
            _log.Warning($"Link refused: {reason}");
            return false;
        }
        var info = new ProcessStartInfo(Browser) { UseShellExecute = false };
        info.ArgumentList.Add(target);
        try
        {
            _starter.Start(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error($"Link {target} not opened: {Browser} could not be started: {e.Message}");
            return false;
        }
        _log.Info($"Opened link {target}");
        return true;
    }

    /// <summary>The address handed to the browser for <paramref name="url"/>, or false and why it is refused.</summary>
    public static bool TryResolve(string? url, out string target, out string reason)
    {
        target = "";
        reason = Refusal(url) ?? "";
        if (reason.Length > 0) return false;

        if (url!.StartsWith(MarketPrefix, StringComparison.OrdinalIgnoreCase))
        {
            string id = url[MarketPrefix.Length..];
            if (!PackageName().IsMatch(id))
            {
                reason = $"'{url}' does not name a valid package";
                return false;
            }
            target = StorePage + id;
            return true;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            reason = $"'{url}' is not an http or https link";
            return false;
        }
        if (string.IsNullOrEmpty(uri.Host))
        {
            reason = $"'{url}' has no host";
            return false;
        }
        target = uri.AbsoluteUri;
        return true;
    }

    private static string? Refusal(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "empty link";
        if (url.Length > MaxLength) return $"link of {url.Length} characters is over the {MaxLength}-character limit";
        foreach (char c in url)
        {
            // Printable ASCII only: no spaces, control characters or look-alike letters.
            if (c is <= ' ' or > '~') return $"'{Printable(url)}' contains a space, control or non-ASCII character";
        }
        // A leading dash would read as an option to the browser launcher.
        if (url[0] == '-') return $"'{url}' starts with '-'";
        return null;
    }

    private static string Printable(string s)
    {
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i])) chars[i] = '?';
        }
        return new string(chars);
    }

    // Segments of letters, digits and underscores, each starting with a letter, at least two, dot-separated.
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+\z", RegexOptions.CultureInvariant)]
    private static partial Regex PackageName();
}

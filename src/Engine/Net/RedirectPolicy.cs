namespace Orchard.Engine.Net;

/// <summary>Which redirects a web request follows: to http(s) only, and never from https down to http.</summary>
internal static class RedirectPolicy
{
    public static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    /// <summary>Null when the redirect may be followed, otherwise why not.</summary>
    public static string? Check(Uri from, Uri to)
    {
        if (!to.IsAbsoluteUri) return "redirect to a relative address";
        bool toHttp = to.Scheme == Uri.UriSchemeHttp;
        if (!toHttp && to.Scheme != Uri.UriSchemeHttps) return $"redirect to {to.Scheme}: refused";
        if (from.Scheme == Uri.UriSchemeHttps && toHttp) return "redirect from https to http refused";
        return null;
    }
}

namespace Engine;

/// <summary>Application-level requests of game code: quitting and opening web pages.</summary>
public static class Application
{
    public static void Quit() => EngineLoop.Current?.RequestQuit();

    /// <summary>Opens an http(s) address in the user's browser; anything else is refused with a warning.</summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Refused to open \"{url}\": only http and https addresses are opened.");
            return;
        }
        var opener = EngineLoop.Current?.UrlOpener;
        if (opener is null) Log.Info($"Open URL: {uri.AbsoluteUri}");
        else opener(uri.AbsoluteUri);
    }
}

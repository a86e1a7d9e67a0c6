using Engine;

namespace Tinderbox.Managers;

/// <summary>
/// Opens the makers' pages on four social networks in the browser. Hosts and names are product settings; a name is
/// escaped into the address, so it can only ever name a page on the chosen host.
/// </summary>
public sealed class ScriptableSocialsManager : DataAsset
{
    public enum Social
    {
        Twitter = 0,
        Facebook = 1,
        Youtube = 2,
        Instagram = 3,
    }

    public string twitterName = "shutterrush";
    public string facebookName = "shutterrush";
    public string youtubeName = "shutterrush";
    public string instagramName = "shutterrush";

    public string twitterHost = "https://twitter.com/";
    public string facebookHost = "https://www.facebook.com/";
    public string youtubeHost = "https://www.youtube.com/";
    public string instagramHost = "https://www.instagram.com/";

    public void OpenSocial(Social social) => Application.OpenURL(AddressOf(social));

    /// <summary>The page address for <paramref name="social"/>.</summary>
    public string AddressOf(Social social) => social switch
    {
        Social.Twitter => twitterHost + Uri.EscapeDataString(twitterName),
        Social.Facebook => facebookHost + Uri.EscapeDataString(facebookName),
        Social.Youtube => youtubeHost + "channel/" + Uri.EscapeDataString(youtubeName),
        Social.Instagram => instagramHost + Uri.EscapeDataString(instagramName),
        _ => throw new ArgumentOutOfRangeException(nameof(social)),
    };
}

namespace TeenPatti.Client.Ads;

/// <summary>
/// An advertising service: interstitials and rewarded videos, cached ahead and shown by location. An ad counts
/// as ready only when a cached one can be shown at once; showing one uses it up. Every event is raised on the
/// game thread. The completed event of a rewarded video comes only for a video watched to its end, before its
/// closed event; a video closed before its end raises only the closed event.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Asks for an interstitial to be fetched; nothing happens when one is cached or on its way.</summary>
    void CacheInterstitial(string location);

    /// <summary>Whether a cached interstitial can be shown now.</summary>
    bool HasInterstitial(string location);

    /// <summary>Shows the cached interstitial; without one, or while another ad is up, nothing is shown.</summary>
    void ShowInterstitial(string location);

    /// <summary>Asks for a rewarded video to be fetched; nothing happens when one is cached or on its way.</summary>
    void CacheRewardedVideo(string location);

    /// <summary>Whether a cached rewarded video can be shown now.</summary>
    bool HasRewardedVideo(string location);

    /// <summary>Plays the cached rewarded video; without one, or while another ad is up, nothing is shown.</summary>
    void ShowRewardedVideo(string location);

    /// <summary>Whether an ad is on the screen.</summary>
    bool IsShowing { get; }

    /// <summary>An interstitial was cached for the location.</summary>
    event Action<string>? DidCacheInterstitial;

    /// <summary>The interstitial shown at the location was closed.</summary>
    event Action<string>? DidCloseInterstitial;

    /// <summary>A rewarded video was cached for the location.</summary>
    event Action<string>? DidCacheRewardedVideo;

    /// <summary>The rewarded video shown at the location was watched to its end; the int is the reward the
    /// network reports.</summary>
    event Action<string, int>? DidCompleteRewardedVideo;

    /// <summary>The rewarded video shown at the location was closed, after its end or before.</summary>
    event Action<string>? DidCloseRewardedVideo;
}

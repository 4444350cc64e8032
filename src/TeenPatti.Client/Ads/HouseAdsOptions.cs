namespace TeenPatti.Client.Ads;

/// <summary>Settings of the house-ads provider, bound from the "HouseAds" configuration section.</summary>
public sealed class HouseAdsOptions
{
    /// <summary>The configuration section the desktop host binds these from.</summary>
    public const string SectionName = "HouseAds";

    /// <summary>How long a rewarded video plays before it counts as watched.</summary>
    public double RewardedVideoSeconds { get; set; } = 5.0;

    /// <summary>How long fetching an ad takes; 0 caches it on the next frame.</summary>
    public double CacheSeconds { get; set; } = 0.5;

    /// <summary>Whether interstitials can be had at all; when false, asking for one never gets one.</summary>
    public bool InterstitialsReady { get; set; } = true;

    /// <summary>Whether rewarded videos can be had at all; when false, asking for one never gets one.</summary>
    public bool RewardedVideosReady { get; set; } = true;

    /// <summary>The reward amount the completed event reports.</summary>
    public int ReportedReward { get; set; } = 100;

    /// <summary>Throws when a value could not work.</summary>
    public void Validate()
    {
        if (!(RewardedVideoSeconds > 0) || double.IsInfinity(RewardedVideoSeconds))
            throw new ArgumentOutOfRangeException(nameof(RewardedVideoSeconds), RewardedVideoSeconds, "A rewarded video must last a positive, finite time.");
        if (!(CacheSeconds >= 0) || double.IsInfinity(CacheSeconds))
            throw new ArgumentOutOfRangeException(nameof(CacheSeconds), CacheSeconds, "Caching must take zero or more seconds.");
    }
}

namespace Ridevale.Game.Services;

/// <summary>
/// The advert switches of the remote configuration. Unlike the gameplay values they follow every
/// fetch at once, including one that answers after the city has started. Main thread only.
/// </summary>
public sealed class AdvertSwitches
{
    /// <summary>Least seconds between two interstitials; whole 64 bits, unlike the gameplay values.</summary>
    public long InterPeriod { get; private set; }
    public bool EnableBanner { get; private set; }
    public bool EnableInter { get; private set; }
    public bool EnableReward { get; private set; }

    public void UpdateConfigData(IReadOnlyDictionary<string, object> configData)
    {
        InterPeriod = (long)configData[RemoteConfigKeys.INTER_PERIOD];
        EnableBanner = (bool)configData[RemoteConfigKeys.ENABLE_BANNER];
        EnableInter = (bool)configData[RemoteConfigKeys.ENABLE_INTER];
        EnableReward = (bool)configData[RemoteConfigKeys.ENABLE_REWARD];
    }
}

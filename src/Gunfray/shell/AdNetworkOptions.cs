using Gunfray.Core;

namespace Gunfray.Shell;

/// <summary>
/// Which ad network the run uses and how the house network behaves. The identifiers, the fetch delay and
/// the failure rate come from the build settings; a host may register its own (the editor adapter, a slow
/// or empty network) in the engine's services before the ads manager wakes.
/// </summary>
public sealed record AdNetworkOptions
{
    public bool UseEditorAdapter { get; init; }
    public string AppId { get; init; } = "house-gunfray";
    public string InterstitialUnitId { get; init; } = "house-interstitial";
    public string RewardedUnitId { get; init; } = "house-rewarded";
    public string BannerUnitId { get; init; } = "house-banner";
    public float FetchDelay { get; init; } = 0.3f;
    public float FailureRate { get; init; }

    public static AdNetworkOptions From(BuildSettings s) => new()
    {
        AppId = s.adAppId,
        InterstitialUnitId = s.adInterstitialUnitId,
        RewardedUnitId = s.adRewardedUnitId,
        BannerUnitId = s.adBannerUnitId,
        FetchDelay = s.adFetchDelay,
        FailureRate = s.adFailureRate,
    };
}

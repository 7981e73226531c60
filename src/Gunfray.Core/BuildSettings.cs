namespace Gunfray.Core;

/// <summary>
/// Settings of the build (data/BuildSettings.json): backend title and address, ad identifiers, store identifier,
/// support address, terms page and the save-file password. The password never appears in a log line.
/// </summary>
public sealed record BuildSettings
{
    public const string FileName = "BuildSettings.json";

    public required string backendTitle { get; init; }

    /// <summary>The backend server ("http://HOST:PORT"); empty plays with the embedded backend.</summary>
    public string backendAddress { get; init; } = "";
    public required string adAppId { get; init; }
    public required string adBannerUnitId { get; init; }
    public required string adInterstitialUnitId { get; init; }
    public required string adRewardedUnitId { get; init; }
    [DataRange(0, 60)]
    public float adFetchDelay { get; init; } = 0.3f;
    [DataRange(0, 1)]
    public float adFailureRate { get; init; }
    public required string storeId { get; init; }

    /// <summary>The store page to rate the game on; empty means the store app's page of <see cref="storeId"/>.</summary>
    public string storePageUrl { get; init; } = "";

    public string StorePage => storePageUrl.Length > 0 ? storePageUrl : "market://details?id=" + storeId;
    public required string supportEmail { get; init; }
    public required string termsUrl { get; init; }
    public required string saveFilePassword { get; init; }

    public override string ToString() =>
        $"BuildSettings {{ backendTitle = {backendTitle}, backendAddress = {backendAddress}, adAppId = {adAppId}, storeId = {storeId}, storePageUrl = {storePageUrl}, " +
        $"supportEmail = {supportEmail}, termsUrl = {termsUrl}, saveFilePassword = (hidden) }}";
}

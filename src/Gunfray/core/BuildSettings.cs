namespace Gunfray.Core;

/// <summary>
/// Settings of the build (data/BuildSettings.json): backend title, ad identifiers, store identifier,
/// support address, terms page and the save-file password. The password never appears in a log line.
/// </summary>
public sealed record BuildSettings
{
    public const string FileName = "BuildSettings.json";

    public string backendTitle { get; init; } = "Gunfray";
    public string adAppId { get; init; } = "house-gunfray";
    public string adBannerUnitId { get; init; } = "house-banner";
    public string adInterstitialUnitId { get; init; } = "house-interstitial";
    public string adRewardedUnitId { get; init; } = "house-rewarded";
    public string storeId { get; init; } = "com.gunfray.game";
    public string supportEmail { get; init; } = "support@gunfray.example";
    public string termsUrl { get; init; } = "https://gunfray.example/terms";
    public string saveFilePassword { get; init; } = "m!r&tt*u(~";

    public override string ToString() =>
        $"BuildSettings {{ backendTitle = {backendTitle}, adAppId = {adAppId}, storeId = {storeId}, " +
        $"supportEmail = {supportEmail}, termsUrl = {termsUrl}, saveFilePassword = (hidden) }}";
}

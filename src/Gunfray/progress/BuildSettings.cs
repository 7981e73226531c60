namespace Gunfray.Progress;

/// <summary>
/// Settings of the build (data/BuildSettings.json): backend title and address, ad identifiers, store identifier,
/// support address, terms page and the save-file password. The password never appears in a log line.
/// </summary>
public sealed record BuildSettings
{
    public const string FileName = "BuildSettings.json";

    public string backendTitle { get; init; } = "Gunfray";

    /// <summary>The backend server ("http://HOST:PORT"); empty plays with the embedded backend.</summary>
    public string backendAddress { get; init; } = "";
    public string adAppId { get; init; } = "house-gunfray";
    public string adBannerUnitId { get; init; } = "house-banner";
    public string adInterstitialUnitId { get; init; } = "house-interstitial";
    public string adRewardedUnitId { get; init; } = "house-rewarded";
    public string storeId { get; init; } = "com.gunfray.game";
    public string supportEmail { get; init; } = "support@gunfray.example";
    public string termsUrl { get; init; } = "https://gunfray.example/terms";
    public string saveFilePassword { get; init; } = "m!r&tt*u(~";

    public override string ToString() =>
        $"BuildSettings {{ backendTitle = {backendTitle}, backendAddress = {backendAddress}, adAppId = {adAppId}, storeId = {storeId}, " +
        $"supportEmail = {supportEmail}, termsUrl = {termsUrl}, saveFilePassword = (hidden) }}";
}

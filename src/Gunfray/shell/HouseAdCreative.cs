using Gunfray.Engine;

namespace Gunfray.Shell;

/// <summary>
/// One house advert: its picture and the keys of its two texts (with the English shown when no sheet is
/// loaded), read in the language of the moment, so a banner left on screen follows a language change.
/// </summary>
public sealed record HouseAdCreative(string Picture, string TitleKey, string TitleEnglish, string LineKey, string LineEnglish)
{
    public string Title(GameEngine engine) => HouseAdCreatives.Text(engine, TitleKey, TitleEnglish);

    public string Line(GameEngine engine) => HouseAdCreatives.Text(engine, LineKey, LineEnglish);
}

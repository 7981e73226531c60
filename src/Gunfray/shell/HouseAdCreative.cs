namespace Gunfray.Shell;

/// <summary>What a house advert shows: a picture of the game's own maps or skins, a title and a line.</summary>
public sealed record HouseAdCreative(string Picture, string Title, string Line);

namespace Gunfray.Shell;

/// <summary>Banner sizes an adapter may be asked for; the network picks the real size.</summary>
public enum BANNERSIZE
{
    AUTO = 0,
}

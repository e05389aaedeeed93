namespace Zubrik.Services;

/// <summary>The kinds of promotion widget.</summary>
public enum AppType
{
    TYPE_ICON = 0,
    TYPE_BANNER = 1,
    TYPE_PICTURE = 2,
}

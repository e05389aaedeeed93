namespace Zubrik.Services;

/// <summary>Opens an https address in the system's browser.</summary>
public interface IUrlOpener
{
    void Open(Uri url);
}

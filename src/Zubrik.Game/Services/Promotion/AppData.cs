namespace Zubrik.Services;

/// <summary>One promoted app of the catalogue: its texts, package id, and where its pictures lie on the server and on disk.</summary>
public sealed class AppData
{
    public string name = "";
    public string packageName = "";
    public string appId = "";
    public string description = "";
    public string iconPath = "";
    public string gifPath = "";
    public string bannerPath = "";
    public string bigPicturePath = "";
    public string iconPath_down = "";
    public string gifPath_down = "";
    public string bannerPath_down = "";
    public string bigPicturePath_down = "";

    public override string ToString() => $"AppData({packageName}, {name})";
}

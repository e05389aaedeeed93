/*
 * Checks how the promotion catalogue reader turns gift XML into a list of apps. Gift writes one
 * gift element with valid defaults that a test can override, and Read sends the whole text through
 * the stream form of PromoCatalogue.Read, ignoring its reason. Two kinds of bad input are kept
 * apart: a bad package id or picture path costs only that gift, while a DTD or broken markup makes
 * the whole result null. The size bound is tested through the form that takes a file path.
 */
using System.Text;
using Zubrik.Services;

namespace Zubrik.Game.Tests.Promotion;

public sealed class PromoCatalogueTests
{
    private static List<AppData>? Read(string xml) => PromoCatalogue.Read(new MemoryStream(Encoding.UTF8.GetBytes(xml)), out _);

    /// <summary>
    /// Values go into the XML unescaped, so a caller must pass text that is already escaped: the
    /// case with &amp;amp; reaches the reader as a plain &amp;.
    /// </summary>
    private static string Gift(string package, string icon = "V2/p/i.png", string gif = "V2/p/g.gif", string banner = "V2/p/b.png", string title = "Title") =>
        $"<gift><title>{title}</title><info>Line</info><packagename>{package}</packagename><icon_imagePath>{icon}</icon_imagePath><icon_gifPath>{gif}</icon_gifPath><icon_bannerPath>{banner}</icon_bannerPath></gift>";

    [Fact]
    public void Every_gift_becomes_an_app_in_file_order_with_its_fields()
    {
        // The packages are out of alphabetical order, so a sorted result would fail, and the
        // unknown element between them must be skipped without ending the read.
        var apps = Read("<games>" + Gift("com.zubrik.b", title: "Bee") + "<other/>" + Gift("com.zubrik.a", icon: "V2/pictures/a_icon.png") + "</games>")!;
        Assert.Equal(["com.zubrik.b", "com.zubrik.a"], apps.Select(a => a.packageName));
        Assert.Equal("Bee", apps[0].name);
        Assert.Equal("Line", apps[0].description);
        Assert.Equal("com.zubrik.a", apps[1].appId);
        Assert.Equal("V2/pictures/a_icon.png", apps[1].iconPath_down);
        Assert.Equal("", apps[1].bigPicturePath_down);
    }

    [Theory]
    [InlineData("com", "V2/p/i.png")]
    [InlineData("com.zubrik.x&amp;id=com.evil", "V2/p/i.png")]
    [InlineData("com.zubrik.x/../evil", "V2/p/i.png")]
    [InlineData("javascript:alert(1)", "V2/p/i.png")]
    [InlineData("", "V2/p/i.png")]
    [InlineData("com.zubrik.x", "../secret.png")]
    [InlineData("com.zubrik.x", "V2/../../etc/passwd")]
    [InlineData("com.zubrik.x", "http://elsewhere.example/i.png")]
    [InlineData("com.zubrik.x", "/etc/passwd")]
    [InlineData("com.zubrik.x", "V2/p/i.png?x=1")]
    [InlineData("com.zubrik.x", "")]
    [InlineData("com.zubrik.x", "V2\\p\\i.png")]
    public void A_gift_with_a_hostile_package_id_or_picture_path_is_dropped(string package, string icon)
    {
        // The valid gift comes after the bad one, which proves that reading goes on after a drop.
        var apps = Read("<games>" + Gift(package, icon) + Gift("com.zubrik.kept") + "</games>")!;
        Assert.Equal(["com.zubrik.kept"], apps.Select(a => a.packageName));
    }

    [Theory]
    [InlineData("<!DOCTYPE games [<!ENTITY lol \"lol\"><!ENTITY lol2 \"&lol;&lol;&lol;&lol;\">]><games><gift><title>&lol2;</title></gift></games>")]
    [InlineData("<!DOCTYPE games [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><games><gift><title>&x;</title><packagename>com.zubrik.a</packagename></gift></games>")]
    [InlineData("<!DOCTYPE games SYSTEM \"http://127.0.0.1:1/evil.dtd\"><games/>")]
    [InlineData("<games><gift><title>A</title>")]
    [InlineData("not xml at all")]
    [InlineData("<games><gift><title>A</gift></games>")]
    public void A_catalogue_with_a_dtd_or_broken_markup_is_refused_whole(string xml)
    {
        // A valid catalogue is read first, so the null below cannot come from a reader that
        // refuses everything.
        var valid = "<games>" + Gift("com.zubrik.a") + "</games>";
        Assert.NotNull(Read(valid));
        // Puts a complete gift ahead of the fault, so null also means that no partial list is
        // returned. Inputs without a literal <games> tag are read unchanged.
        Assert.Null(Read(xml.Replace("<games>", "<games>" + Gift("com.zubrik.first"), StringComparison.Ordinal)));
    }

    [Fact]
    public void A_catalogue_file_beyond_the_size_bound_is_not_read()
    {
        var file = Path.GetTempFileName();
        try
        {
            // A gift is over 200 characters long, so 2000 of them pass 400,000 bytes; the length
            // check below confirms that this exceeds the bound.
            var gifts = string.Concat(Enumerable.Range(0, 2000).Select(i => Gift("com.zubrik.a" + i)));
            File.WriteAllText(file, "<games>" + gifts + "</games>");
            Assert.True(new FileInfo(file).Length > PromoCatalogue.MaxBytes);
            Assert.Null(PromoCatalogue.Read(file, out var reason));
            Assert.Contains("bytes", reason, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Long_texts_are_clipped_duplicate_packages_kept_once_and_the_app_count_bounded()
    {
        var gifts = string.Concat(Enumerable.Range(0, PromoCatalogue.MaxApps + 5).Select(i => Gift("com.zubrik.a" + i, title: new string('x', 300))));
        var apps = Read("<games>" + Gift("com.zubrik.a0") + gifts + "</games>")!;
        Assert.Equal(PromoCatalogue.MaxApps, apps.Count);
        Assert.Equal(1, apps.Count(a => a.packageName == "com.zubrik.a0"));
        // A clipped name may be one character longer than MaxNameLength, hence the + 1.
        Assert.All(apps.Skip(1), a => Assert.True(a.name.Length <= PromoCatalogue.MaxNameLength + 1));
    }
}

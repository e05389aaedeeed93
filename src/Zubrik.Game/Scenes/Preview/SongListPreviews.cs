using System.Numerics;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Kit;
using Zubrik.Profile;

namespace Zubrik.Scenes;

/// <summary>The song list in a plain frame over a profile that makes every card state appear.</summary>
internal static class SongListPreviews
{
    public const int SampleCoins = 150;

    public static Func<EngineHost, Component?>? Find(string name) => name.ToUpperInvariant() switch
    {
        "SONGLIST" => host => Show(host, SongListView.AllTab),
        "SONGLIST_HOT" => host => Show(host, SongListView.HotTab),
        "SONGLIST_LISTEN" => host => Show(host, SongListView.AllTab, listen: true),
        _ => null,
    };

    public static Component? Show(EngineHost host, int tab, bool listen = false, bool promotions = false)
    {
        var songs = DataManager.Instance.GetAllSongList(SongDifficulty.Normal);
        if (songs.Count == 0) return null;
        // Enough stars for the cheapest star-locked song and short of the others, so both looks show.
        var starPrices = songs.Where(s => s.UnlockType == SongUnlockType.Star && s.UnlockNum > 0).Select(s => s.UnlockNum).Distinct().Order().ToList();
        PlayerLocalData.PlayerStar = starPrices.Count > 1 ? starPrices[1] - 1 : 0;
        PlayerLocalData.Coin = SampleCoins;
        PlayerLocalData.Power = GameConfig.maxPower;
        // The first song mastered (its card offers the endless level), the second half done and kept.
        var store = host.Preferences;
        store.SetInt(songs[0].Key(SongData.LevelStarSuffix), 3);
        songs[0].ReadPreferences();
        if (songs.Count > 1)
        {
            store.SetInt(songs[1].Key(SongData.LevelStarSuffix), 2);
            songs[1].ReadPreferences();
            songs[1].SetFavorite(true);
        }

        var canvas = UiKit.Canvas("SongListPreview");
        var frame = UiKit.Rect(canvas, "Frame", new Vector2(0.5f, 0.5f), new Vector2(708, 1180));
        UiKit.Panel(frame, PanelStyle.Dialog with { Top = Palette.NightLight, Bottom = Palette.Night });
        var title = UiKit.Text(frame, "Title", tab == SongListView.HotTab ? "Hot songs" : "All songs", TextStyle.Title);
        title.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(600, 80), new Vector2(0, 16));
        var area = new Node("ListArea", frame);
        area.AddComponent<RectLayout>().Stretch(0, 104, 0, 16);
        var list = SongListView.Build(area);
        if (promotions) list.promotionsAvailable = static () => Services.PromoManager.HasApps;
        host.Step();
        list.Show(tab);
        host.Step(60);
        // The second card previews its song: pause sign on, record turning.
        if (listen && list.Items.FirstOrDefault(i => i.idx == 1) is { } card)
        {
            card.PlayMusic();
            host.Step(45);
        }
        return list;
    }
}

using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>The battle's screens in the states worth looking at: the search, the song draw, the live board mid-run and the settlement.</summary>
internal static class BattlePreviews
{
    public const int Seed = 17;

    public static Func<EngineHost, Component?>? Find(string name) => name.ToUpperInvariant() switch
    {
        "MATCH" => host => Match(host, p => p.matchTime >= 3.2f),
        "MATCH_SONG" => host => Match(host, p => p.songSkeleton is { ActiveSelf: true } && p.aimLoopNum >= 1),
        "MATCH_NAME" => host => Match(host, p => p.songText is { Node.ActiveSelf: true }, settle: 30),
        "BATTLE_BOARD" => Board,
        "BATTLEEND" => host => End(host, died: false, [16_850, 12_400, 9_900, 3_150]),
        "BATTLEEND_WAIT" => host => End(host, died: true, [4_200, 6_900, 3_800, 2_500], deadOpponents: [3]),
        "BATTLEEND_LOST" => host => End(host, died: true, [5_100, 9_400, 7_200, 4_800], deadOpponents: [1, 2, 3], again: [2], settleSeconds: 1.2),
        _ => null,
    };

    private static BattleManager Players(int winCount = 12)
    {
        PlayerLocalData.BattleGameNumWin = winCount;
        PlayerLocalData.PlayerStar = Math.Max(PlayerLocalData.PlayerStar, GameConfig.unlockMatchNum);
        var manager = BattleManager.Instance;
        manager.Random = new Random(Seed);
        manager.Match(false);
        return manager;
    }

    private static Component? Match(EngineHost host, Func<MatchPanel, bool> until, int settle = 0)
    {
        Players();
        if (UIManager.Instance.ShowPanel(UIType.MATCH, false) is not MatchPanel panel) return null;
        // The song draw hands over to the download screen 2 s after the name shows: the preview stops before.
        for (var i = 0; i < 60 * 20 && !until(panel); i++) host.Step();
        host.Step(settle);
        return panel;
    }

    private static SongData? BattleLevel()
    {
        var data = DataManager.Instance;
        var songs = data.GetAllSongList(SongDifficulty.Normal);
        return songs.Select(s => data.GetLevelListBySongID(s.SongID).Find(l => l.Difficulty == SongDifficulty.Online)).OfType<SongData>().FirstOrDefault();
    }

    private static Component? End(EngineHost host, bool died, int[] scores, int[]? deadOpponents = null, int[]? again = null, double settleSeconds = 0.8)
    {
        var manager = Players();
        for (var i = 0; i < scores.Length; i++) manager.UserList[i].score = scores[i];
        manager.UserList[0].isDeath = died;
        foreach (var i in deadOpponents ?? []) manager.UserList[i].isDeath = true;
        foreach (var i in again ?? []) manager.UserList[i].isAgain = true;
        // The waiting state must stay waiting while it is looked at: no random failures past this point.
        var ui = UIManager.Instance;
        if (ui.ShowPanel(UIType.BATTLEEND, false) is not BattleEndPanel panel) return null;
        ui.HidePanel(UIType.BATTLEEND, false);
        var song = BattleLevel();
        panel.ReadRun = () => (song, scores[0], 24);
        ui.ShowPanel(UIType.BATTLEEND, true);
        host.Step((int)Math.Ceiling(settleSeconds * 60));
        return panel;
    }

    // A battle run on the game scene, held before its start; landings are made through the run's own judgement.
    private static Component? Board(EngineHost host)
    {
        Players();
        if (BattleLevel() is not { } level) return null;
        var gm = GameScene.Load(host);
        var clip = host.Resources.Load<AudioClip>(GameConfig.musicLocalPatch + level.SongName);
        gm.StartRun(level, clip, GameConfig.deThemeID);
        gm.StopAllRoutines();
        host.Step(240);
        var results = new[] { 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0 };
        foreach (var r in results)
        {
            if (gm.jumpIndex >= gm.normalBlocks.Count) break;
            gm.JumpEnd(gm.normalBlocks[gm.jumpIndex], r);
            host.Step(6);
        }
        gm.GamePause();
        host.Step(40);
        return gm.Battle as Component;
    }
}

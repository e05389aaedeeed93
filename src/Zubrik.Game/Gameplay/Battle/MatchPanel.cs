/*
 * Drives the matching screen as a timed sequence. RefreshUI resets the state, picks the search
 * length T and books the card reveals; Update then counts the time, calls SelectSong half a second
 * after T and lets StepDraw run the draw, after which PlayGame passes the song on. The counter
 * showing goes up whenever the panel is refreshed or hidden. Delayed calls keep the value they
 * were booked with and do nothing if it has changed, so leftovers of an earlier showing cannot
 * disturb the current one.
 */
using System.Globalization;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The matching screen: a fake search in which the four cards find their players one by one over
/// 5–10 s, then a song draw (three loops of the draw animation), the drawn song's name, and after
/// 2 s the download screen on that song's battle level.
/// </summary>
public sealed partial class MatchPanel : UIBase
{
    public const float MinSearchSeconds = 5f;
    public const float MaxSearchSeconds = 10f;
    public const float FirstFoundSeconds = 0.25f;
    public const float SongDrawDelaySeconds = 0.5f;
    public const float VsDelaySeconds = 1f;
    /// <summary>One loop of the song-draw animation.</summary>
    public const float DrawLoopSeconds = 0.7f;
    public const int DrawLoops = 3;
    public const float PlayDelaySeconds = 2f;
    public const string NoSongTip = "No battle song is available right now.";

    public readonly MatchPerson[] persons = new MatchPerson[BattleManager.PlayerNum];
    public Node? matchSkeleton;
    public Node? songSkeleton;
    public Node? vsSkeleton;
    public Label? timeText;
    public Label? songText;
    public Label? drawText;
    public Label? subText;
    public float matchTime;
    /// <summary>
    /// The search length T in seconds, drawn anew by RefreshUI; the reveal times and the start of
    /// the song draw derive from it.
    /// </summary>
    public float matchSucesTime;
    public bool isSelectSong;
    public int aimLoopNum;
    public IReadOnlyList<BattleUserData> userList = [];
    /// <summary>
    /// Null until SelectSong has drawn a song, and still null if there was none to draw.
    /// </summary>
    public SongData? curSong;

    /// <summary>When each card finds its player, seconds after the panel opened.</summary>
    public readonly float[] foundAt = new float[BattleManager.PlayerNum];

    private bool drawing;
    private float loopTime;
    private float drawFlick;
    private int showing;
    private List<SongData> drawPool = [];

    public override void RefreshUI()
    {
        // Raised before MatchAction books new calls, so those still pending from the last showing
        // are already stale.
        showing++;
        AdmobManager.GetInstance()?.ShowBanner();
        var manager = BattleManager.Instance;
        userList = manager.UserList;
        aimLoopNum = 0;
        matchTime = 0;
        // NextDouble lies in [0, 1), so T is at least 5 s: a draw of 0.4 gives 5 + 0.4 × 5 = 7 s.
        // It must be set before MatchAction reads it.
        matchSucesTime = (float)(MinSearchSeconds + manager.Random.NextDouble() * (MaxSearchSeconds - MinSearchSeconds));
        isSelectSong = false;
        drawing = false;
        curSong = null;
        matchSkeleton?.SetActive(true);
        if (subText is not null) subText.Text = Searching;
        timeText?.Node.SetActive(true);
        songText?.Node.SetActive(false);
        songSkeleton?.SetActive(false);
        vsSkeleton?.SetActive(false);
        SetPersonData();
        MatchAction();
    }

    public void SetPersonData()
    {
        // Stops at the shorter of the two, so a list with fewer players leaves the remaining cards
        // untouched.
        for (var i = 0; i < persons.Length && i < userList.Count; i++)
        {
            RefreshAvatar(i);
            persons[i].SetName(userList[i]);
        }
    }

    public void RefreshAvatar(int idx)
    {
        if (idx >= userList.Count || persons[idx] is not { } p) return;
        p.ShowPicture(userList[idx]);
    }

    /// <summary>Staggers the "found" moments: card 0 at 0.25 s, card 1 by T/3, card 2 by T/2 (after card 1), card 3 at T.</summary>
    public void MatchAction()
    {
        // With T = 6, card 1 falls between 0.25 and 2 s, card 2 between card 1 and 3 s, and card 3
        // at 6 s. As T is at least 5, T/3 stays above 0.25 and the order holds.
        var random = BattleManager.Instance.Random;
        var t = matchSucesTime;
        foundAt[0] = FirstFoundSeconds;
        foundAt[1] = Uniform(random, FirstFoundSeconds, t / 3f);
        foundAt[2] = Uniform(random, foundAt[1], t / 2f);
        foundAt[3] = t;
        var me = showing;
        for (var i = 0; i < persons.Length; i++)
        {
            // A for loop's variable is shared by its lambdas and would have run past the last card
            // by the time they fire, so each takes its own copy.
            var idx = i;
            persons[i].SetState(MatchPerson.Idle);
            Invoke(() =>
            {
                if (me != showing || !Node.ActiveSelf) return;
                persons[idx].SetState(MatchPerson.Pk);
                // Reads the entry again, so a picture that was set on it during the search appears
                // with the reveal.
                RefreshAvatar(idx);
            }, foundAt[i]);
        }
    }

    /// <summary>
    /// Gives a value from the start up to, but not including, the end; an empty or reversed range
    /// gives the start without using a random draw.
    /// </summary>
    private static float Uniform(Random random, float from, float to) => to <= from ? from : from + (float)random.NextDouble() * (to - from);

    protected override void Update()
    {
        var dt = Host.Time.DeltaTime;
        if (timeText is not null) timeText.Text = matchTime.ToString("F0", CultureInfo.InvariantCulture);
        // The last card is revealed at T, and the extra half second lets it be seen before the
        // radar gives way to the draw.
        if (matchTime >= matchSucesTime + SongDrawDelaySeconds && !isSelectSong)
        {
            // Set before the call, because SelectSong can return early and would otherwise run
            // again on the next frame.
            isSelectSong = true;
            SelectSong();
        }
        matchTime += dt;
        // SelectSong may have switched drawing on in this very frame, in which case the first loop
        // already counts this step.
        if (drawing) StepDraw(dt);
    }

    public void SelectSong()
    {
        // Looks up the Online level of each Normal song; Find gives null where there is none, and
        // OfType drops those.
        var data = DataManager.Instance;
        // Only songs with a battle level can be drawn; the catalogue is expected to give every song one.
        drawPool = data.GetAllSongList(SongDifficulty.Normal)
            .Select(s => data.GetLevelListBySongID(s.SongID).Find(l => l.Difficulty == SongDifficulty.Online))
            .OfType<SongData>().ToList();
        // With nothing to draw, the sequence ends here: drawing stays false, so neither StepDraw
        // nor PlayGame follows, and the player returns to the main screen.
        if (drawPool.Count == 0)
        {
            UIManager.Instance.ShowTip(NoSongTip, 3f);
            UIManager.Instance.HidePanel(UIType.MATCH, false);
            UIManager.Instance.ShowPanel(UIType.MAIN, true);
            return;
        }
        // The result is settled before the animation starts; the names that flick past afterwards
        // have no influence on it.
        curSong = drawPool[BattleManager.Instance.Random.Next(drawPool.Count)];
        matchSkeleton?.SetActive(false);
        if (subText is not null) subText.Text = FoundText;
        songSkeleton?.SetActive(true);
        var me = showing;
        Invoke(() => { if (me == showing && Node.ActiveSelf) PlayVsAnim(); }, VsDelaySeconds);
        if (songText is not null) songText.Text = curSong.SongName;
        timeText?.Node.SetActive(false);
        drawing = true;
        loopTime = 0;
        drawFlick = 0;
    }

    // The draw flicks through the battle songs; each loop ends with a pulse, the third shows the drawn one.
    private void StepDraw(float dt)
    {
        loopTime += dt;
        drawFlick += dt;
        if (drawFlick >= 0.1f && drawText is not null && drawPool.Count > 0)
        {
            drawFlick = 0;
            drawText.Text = drawPool[BattleManager.Instance.Random.Next(drawPool.Count)].SongName;
        }
        if (loopTime < DrawLoopSeconds) return;
        // Subtracting rather than zeroing carries the overshoot into the next loop: 0.71 s leaves
        // 0.01 s. Three loops thus take about 2.1 s, whatever the frame rate.
        loopTime -= DrawLoopSeconds;
        aimLoopNum++;
        // Stops a pulse that may still be running, which would compete with the new one for the
        // scale.
        songSkeleton?.KillTweens();
        if (songSkeleton is not null)
        {
            songSkeleton.LocalScale = new System.Numerics.Vector3(1.12f);
            songSkeleton.ScaleTo(1f, 0.25f).SetEase(Ease.BackOut).SetLink(this);
        }
        // Passed only on the third loop; what follows runs once per draw because drawing is
        // switched off.
        if (aimLoopNum < DrawLoops) return;
        drawing = false;
        songSkeleton?.SetActive(false);
        aimLoopNum = 0;
        ShowSongName();
        var me = showing;
        // Waits on the panel manager: the call hides this panel, which would stop a wait of its own mid-step.
        UIManager.Instance.Invoke(() => { if (me == showing && !IsDestroyed && Node.ActiveSelf) PlayGame(); }, PlayDelaySeconds);
    }

    public void PlayVsAnim()
    {
        if (vsSkeleton is null) return;
        vsSkeleton.SetActive(true);
        // Earlier tweens are stopped before the scale is set, or they could overwrite the 2.2 from
        // which the sign shrinks to 1.
        vsSkeleton.KillTweens();
        vsSkeleton.LocalScale = new System.Numerics.Vector3(2.2f);
        vsSkeleton.ScaleTo(1f, 0.45f).SetEase(Ease.BackOut).SetLink(this);
    }

    public void ShowSongName()
    {
        if (songText is null) return;
        songText.Node.SetActive(true);
        songText.Node.LocalScale = new System.Numerics.Vector3(0.6f);
        songText.Node.ScaleTo(1f, 0.35f).SetEase(Ease.BackOut).SetLink(this);
    }

    public void PlayGame()
    {
        // Without a drawn song nothing happens, and the panel stays as it is.
        if (curSong is not { } song) return;
        var ui = UIManager.Instance;
        ui.HidePanel(UIType.MATCH, false);
        // CanOpen is tested first, so the download panel is not asked to show when it cannot open.
        // If it cannot, or the panel shown is no ILevelDownload, the main screen takes over.
        if (!DownloadScreen.CanOpen || ui.ShowPanel(UIType.DOWNLOAD, false) is not ILevelDownload download)
        {
            ui.ShowPanel(UIType.MAIN, true);
            return;
        }
        download.InitData(song);
    }

    public override void OnHide(bool animation)
    {
        // Makes the pending reveals, versus sign and game start stale, so leaving midway cannot
        // launch a level later.
        showing++;
        drawing = false;
        AdmobManager.GetInstance()?.HideBanner();
        base.OnHide(animation);
    }
}

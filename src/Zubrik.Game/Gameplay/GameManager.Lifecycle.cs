using System.Numerics;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class GameManager
{
    public const float DeathStopSeconds = 0.3f;
    public const float DeathOfferSeconds = 1.0f;
    public const float OnlineCountdownSeconds = 3.5f;

    public bool IsPlay;
    public bool IsCanTouch = true;
    public bool IsEndlessMode;
    public bool IsOnlineMode;
    public int CurrentSceneIndex = 4;
    public int rebornTimes;
    public int endlessLoopCount;
    public readonly List<NoteData> tempList = new(128);

    /// <summary>True once the run ended with the song (not by a miss).</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Misses in this run.</summary>
    public int Deaths { get; private set; }

    /// <summary>Posts <see cref="MainSceneEvent.GamePlay"/>: a run of <paramref name="song"/> with its clip in scene <paramref name="sceneIndex"/>.</summary>
    public static void PostGamePlay(EngineObject? sender, SongData song, AudioClip? clip, int sceneIndex) =>
        EventManager<MainSceneEvent, (SongData, AudioClip?, int)>.PostNotification(MainSceneEvent.GamePlay, sender, (song, clip, sceneIndex));

    private void RegisterHandlers()
    {
        EventManager<MainSceneEvent, (SongData, AudioClip?, int)>.AddListener(MainSceneEvent.GamePlay, this, (_, a) => StartRun(a.Item1, a.Item2, a.Item3));
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.Restart, this, _ => Restart());
        EventManager<GameSceneEvent, bool>.AddListener(GameSceneEvent.GameStart, this, (_, _) => GameStart());
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.OverGame, this, _ => OverGame());
        EventManager<GameSceneEvent, Vector3>.AddListener(GameSceneEvent.StepOnBroken, this, (_, p) => PlayStepOnBroken(p));
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.Death, this, _ => OnDeath());
        EventManager<GameSceneEvent, bool>.AddListener(GameSceneEvent.Resurrect, this, (_, reborn) =>
        {
            if (reborn) Revive();
            else GameFail();
        });
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.ResumeTouch, this, _ => IsCanTouch = true);
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.ReScene, this, _ => ReScene());
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.Preview, this, _ => After(0.1f, () => isCanRoll = true));
    }

    /// <summary>How many runs this run object has started (a restart, "again" or "next" starts another on the same object).</summary>
    public int RunsStarted { get; private set; }

    /// <summary>Starts a run: resets the run's state, dresses the scene, builds the track and waits for play.</summary>
    public void StartRun(SongData song, AudioClip? clip, int sceneIndex)
    {
        RequireWired();
        if (BallObj || normalBlocks.Count > 0) ClearRun();
        runGeneration++;
        RunsStarted++;
        CurrentSong = song;
        music.KillTweens();
        music.Clip = clip;
        CurrentSceneIndex = sceneIndex;
        ballSkinId = PlayerLocalData.GetSelectBallThemes()[0];

        music.Stop();
        ApplyRunAudioOffset();
        SetMusicTime(0);
        music.Pitch = 1f;
        music.Volume = 1f;
        musicWasPlaying = false;
        gapSilence = false;

        jumpIndex = endlessLoopCount = brokenCount = tapCount = 0;
        rebornTimes = RebornLimit;
        songSpeed = 1f;
        IsCanTouch = true;
        IsPlay = false;
        IsFinished = false;
        Deaths = 0;
        Landings.Clear();
        SyncErrorsMs.Clear();

        IsEndlessMode = song.Difficulty == SongDifficulty.Endless;
        IsOnlineMode = song.Difficulty == SongDifficulty.Online;

        tempList.Clear();
        cameraDis = 0;
        ShowPauseButton(true);
        ExitFeverNoAnimation();
        Scoring.Reset();
        lastLandingWasMoreHit = false;
        moreHitToneTurned = false;
        LoadSceneObj(CurrentSceneIndex);
        // The speed lines fly only while the ball does.
        lineParticle?.Stop();
        ResetUi();
        SetNoteList(song);

        skinView.SetActive(false);
        skinViewBtn.SetActive(!IsOnlineMode && HasSkinPicker);
        if (IsOnlineMode)
        {
            startTips.SetActive(false);
            onlineCountDown.SetTrigger("Start");
            onlineCountDownAnimator?.SetTrigger("Start");
            // One beep as each of 3, 2 and 1 shows; the run's start sound follows at the go.
            Sounds.PlaySound(MusicName.gun1);
            After(1, () => Sounds.PlaySound(MusicName.gun2));
            After(2, () => Sounds.PlaySound(MusicName.gun3));
            After(OnlineCountdownSeconds, () => EventManager<GameSceneEvent, bool>.PostNotification(GameSceneEvent.GameStart, Node, false));
        }
        else startTips.SetActive(true);
    }

    public void ResetUi()
    {
        feverProgressBar.FillAmount = 0;
        progressImg.FillAmount = 0;
        scoreText.Text = "0";
        gameCanvas.SetActive(true);
        foreach (var place in starImages)
        {
            place.Node.KillTweens();
            place.Node.LocalScale = Vector3.One;
            place.Sprite = starDarkSprite;
            place.Color = Color.White;
        }
        if (IsOnlineMode) Battle.InitPlayers();
        Battle.SetVisible(IsOnlineMode);
        normalUi.SetActive(!IsOnlineMode);
    }

    /// <summary>Play begins (or resumes): music, rolling background, and the next hop.</summary>
    public void GameStart()
    {
        if (IsPlay || BallObj is null) return;
        Sounds.PlaySound(MusicName.start);
        skinViewBtn.SetActive(false);
        startTips.SetActive(false);
        lineParticle?.Play();
        if (!gapSilence) PlayMusic();
        isCanRoll = true;
        IsPlay = true;
        if (jumpIndex < noteList.Count + preNoteNum) JumpNext();
        else if (IsEndlessMode) IntoEndless();
        else GameFinish();
    }

    public void GamePause()
    {
        music.Pause();
        IsPlay = false;
        isCanRoll = false;
        lineParticle?.Stop();
    }

    public void ClickPauseBtn()
    {
        // Without a pause menu nothing could resume the run.
        if (!Panels.HasPanel(UIType.SETTING)) return;
        GamePause();
        startTips.SetActive(true);
        IsCanTouch = false;
        Panels.ShowSetting(true);
    }

    /// <summary>
    /// The back key with no dialog open: pauses as the pause button would, while that button is
    /// shown and usable and the run takes touches (not while dying, at the revive offer or finishing).
    /// </summary>
    public bool PauseByBackKey()
    {
        if (IsDestroyed || !IsCanTouch || BallObj is null || !pauseButton.ActiveInHierarchy) return false;
        if (pauseButton.GetComponent<Button>() is { Interactable: false }) return false;
        if (UIManager.Instance.IsActive(UIType.REVIVE)) return false;
        ClickPauseBtn();
        return UIManager.Instance.IsActive(UIType.SETTING);
    }

    public void FirstPlayPause()
    {
        GamePause();
        startTips.SetActive(true);
    }

    // A desktop window loses focus as a phone app leaves the screen: either way play stops.
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!IsPlay || IsOnlineMode || BallObj is not { IsAlive: true }) return;
        GamePause();
        startTips.SetActive(true);
    }

    private void OnDeath()
    {
        Deaths++;
        Scoring.Miss();
        Effects.PlayMissEffect();
        Sounds.PlaySound(MusicName.miss);
        SetPauseButtonEnabled(false);
        isCanRoll = false;
        music.Pause();
        After(DeathStopSeconds, () =>
        {
            IsPlay = false;
            IsCanTouch = false;
        });
        After(DeathOfferSeconds, () =>
        {
            if (IsOnlineMode) GameFail();
            else if (rebornTimes > 0)
            {
                rebornTimes--;
                normalUi.SetActive(false);
                Panels.ShowPanel(UIType.REVIVE);
            }
            else GameFail();
            SetPauseButtonEnabled(true);
        });
    }

    /// <summary>Shows or hides the pause button; it shows only once there is a pause menu for it to open.</summary>
    private void ShowPauseButton(bool show) => pauseButton.SetActive(show && Panels.HasPanel(UIType.SETTING));

    private void SetPauseButtonEnabled(bool enabled)
    {
        if (pauseButton.GetComponent<Button>() is { } b) b.Interactable = enabled;
    }

    /// <summary>Revival on the missed tile: the built tiles straighten into a still centre line.</summary>
    public void Revive()
    {
        if (BallObj is not { } ball || jumpIndex >= normalBlocks.Count) return;
        normalUi.SetActive(!IsOnlineMode);
        foreach (var tile in normalBlocks)
        {
            if (!tile) continue;
            tile.Node.LocalPosition = tile.Node.LocalPosition with { X = 0 };
            tile.ClearBroken();
            tile.Speed = 0;
        }
        IsCanTouch = true;
        startTips.SetActive(true);

        var missed = normalBlocks[jumpIndex];
        if (missed.Type == NoteType.Star && missed.HasStar)
        {
            missed.SetStarActive(false);
            AddStar();
        }
        var at = missed.Node.LocalPosition;
        ball.Node.LocalPosition = new Vector3(at.X, at.Y + 0.25f, at.Z);
        ball.BallResurrect();
        bgCamera.LocalPosition = bgCamera.LocalPosition with { X = 0 };
        if (jumpIndex > 2)
        {
            SetMusicTime(noteList[jumpIndex - preNoteNum].Time / 1000.0);
            Recycle(normalBlocks[jumpIndex - recycleNum]);
        }
        jumpIndex++;
    }

    public void GameFail()
    {
        ClearRun();
        CloseFeverParticle();
        gameCanvas.SetActive(false);
        endlessLoopCount = 0;
        GamePause();
        IsCanTouch = false;
        Panels.ShowPanel(IsOnlineMode ? UIType.BATTLEEND : UIType.GAMEOVER);
    }

    /// <summary>The end of the song: the ball flies off, the clear effects play, then the results open.</summary>
    public void GameFinish()
    {
        IsPlay = false;
        IsCanTouch = false;
        IsFinished = true;
        if (BallObj is not { } ball) return;
        if (ball.meshType == BallType.KID) ball.KidFinish();
        var p = ball.Node.LocalPosition;
        var generation = runGeneration;
        ball.Node.KillTweens();
        ball.Node.LocalMoveTo(new Vector3(0, noteInitialPos.Y + 1.3f, p.Z + 10), 1f).SetEase(Ease.Flash).OnComplete(() =>
        {
            if (generation != runGeneration) return;
            isCanRoll = false;
            if (BallObj) BallObj!.Node.SetActive(false);
            Effects.PlayClearEffect(IsFullCombo);
            Sounds.PlaySound(MusicName.complete);
            if (IsFullCombo) Sounds.PlaySound(MusicName.fullCombo);
            FadeMusic(0f, 0.5f);
            After(2f, () =>
            {
                music.Stop();
                CloseFeverParticle();
                gameCanvas.SetActive(false);
                endlessLoopCount = 0;
                ClearRun();
                Panels.ShowPanel(IsOnlineMode ? UIType.BATTLEEND : UIType.GAMEOVER);
            });
        });
    }

    private void Restart()
    {
        if (CurrentSong is null) return;
        var song = CurrentSong;
        var clip = music.Clip;
        ClearRun();
        PostGamePlay(Node, song, clip, CurrentSceneIndex);
    }

    private void OverGame()
    {
        CloseFeverParticle();
        ClearRun();
        RecycleAudio();
    }

    private void ReScene()
    {
        bgCamera.LocalPosition = new Vector3(0, 1, 0);
        gameCanvas.SetActive(false);
        LoadSceneObj(Random.Next(4, 8));
        After(0.1f, () => isCanRoll = true);
    }

    /// <summary>Lets go of the song's audio (a packaged clip stays cached by the resource store).</summary>
    public void RecycleAudio()
    {
        music.Stop();
        music.Clip = null;
    }

    private void ClearRun()
    {
        runGeneration++;
        IsPlay = false;
        ClearNote();
    }
}

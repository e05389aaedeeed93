using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

public sealed partial class GameManager
{
    public static readonly float[] CoinXArr = [0f, -0.3f, 0.3f];

    // The music stays silent through the endless gap even if play is resumed there.
    private bool gapSilence;

    /// <summary>The song starts over, faster, after a seven-second gap strewn with bonus coins.</summary>
    public void IntoEndless()
    {
        if (endlessLoopCount == 0 && noteList.Count == 0)
        {
            // Nothing to repeat: the run ends as a normal song would.
            ReportFault("endless:" + CurrentSong?.SongName, "Endless song {Song} has no notes to repeat; the run finishes", CurrentSong?.SongName);
            GameFinish();
            return;
        }
        if (BallObj is not { } ball) return;
        gapSilence = true;
        FadeMusic(0f, 0.5f);
        pauseButton.SetActive(false);
        if (endlessLoopCount == 0)
        {
            tempList.Clear();
            tempList.AddRange(noteList);
        }
        endlessLoopCount++;
        songSpeed += endlessLoopCount * 0.125f;
        var pitch = songSpeed;
        After(1f, () =>
        {
            music.Stop();
            SetMusicTime(0);
            music.Pitch = pitch;
        }, onRunTime: true);
        noteList.AddRange(tempList);
        ball.Init(GameSpeed, ballSkinId);
        // Measured from the ball rather than the camera, so the repeat's tiles meet the music exactly.
        cameraDis = (float)(ball.TrackZ - noteInitialPos.Z) + GameSpeed * songSpeed * EndlessWaitTime;
        After(EndlessWaitTime, () =>
        {
            gapSilence = false;
            if (BallObj is { } b) SetMusicTime(Math.Max(0, Track.TimeAt(b.TrackZ) / 1000.0));
            music.Volume = 0f;
            PlayMusic();
            FadeMusic(1f, 0.5f);
            ShowPauseButton(true);
        }, onRunTime: true);
        var loop = endlessLoopCount;
        After(EndlessWaitTime - 1f, () => Effects.ShowEndlessBanner(loop), onRunTime: true);

        var camZ = bgCamera.LocalPosition.Z;
        for (var i = 0; i < 15; i++)
            CreateExtraCoin(new Vector3(CoinXArr[Random.Next(CoinXArr.Length)], 0.2f, camZ + 15 + GameSpeed * songSpeed * i * 0.3f));

        BuildStep();
        JumpNext();
    }
}

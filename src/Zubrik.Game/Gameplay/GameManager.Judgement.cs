/*
 * Settles each landing of the ball: JumpEnd plays its sound and effects, passes the result to
 * Scoring, then starts the next hop, the endless repeat or the finish. Points, stars and bonus
 * coins live in Scoring, and StartRun resets them together with the tone flags below. Effects come
 * from pools: an empty pool makes a new copy, and a delayed call puts each one back after use.
 * Landing effects read the fever state before the landing is scored, so the order inside JumpEnd
 * matters.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;

namespace Zubrik.Gameplay;

public sealed partial class GameManager
{
    public const int StarPlaces = RunScore.StarPlaces;
    /// <summary>
    /// Delay before an effect returns to its pool; if it is shorter than the effect, a copy can be
    /// reused while still showing.
    /// </summary>
    private const float EffectSeconds = 2f;

    /// <summary>The run's score, stars, full combo, bonus coins and fever meter as data; the interface shows it.</summary>
    public RunScore Scoring { get; } = new();

    public int Score => Scoring.Score;
    public int Star => Scoring.Star;
    public bool IsFullCombo => Scoring.IsFullCombo;
    public int ExtraCoinNum => Scoring.ExtraCoins;

    public Template tapSystem = RunModels.TapSystem;
    public Template tapFeverSystem = RunModels.TapFeverSystem;
    public Template coinEffect = RunModels.CoinPopup;
    /// <summary>
    /// The default stone; DressFromTheme replaces it when the scene brings its own.
    /// </summary>
    public Template brokenEffect = RunModels.BrokenEffect;
    /// <summary>
    /// The pools start empty, and 16 is only the initial capacity: they grow when more effects
    /// overlap.
    /// </summary>
    public readonly Queue<ParticleEmitter> tapEffectPool = new(16);
    public readonly Queue<ParticleEmitter> tapFeverEffectPool = new(16);
    public readonly Queue<Animator> coinEffectPool = new(16);
    public readonly Queue<Animator> brokenEffectPool = new(16);

    // Consecutive MoreHit landings alternate their two tones.
    private bool lastLandingWasMoreHit;
    private bool moreHitToneTurned;

    /// <summary>A landing on <paramref name="obj"/>: <paramref name="result"/> 0 perfect, 1 cool.</summary>
    public void JumpEnd(Block? obj, int result)
    {
        // Without a tile nothing is scored, jumpIndex stays put and no next hop starts.
        if (obj == null) return;
        var tile = obj!;
        var pos = tile.Node.LocalPosition;
        if (BallObj is { } ball)
            Landings.Add(new LandingRecord(jumpIndex, NoteTimeMsOf(jumpIndex), runTimeMs, ball.LastDx, (LandingResult)result));

        tile.Node.LocalMoveYTo(pos.Y - 0.2f, 0.1f);
        // Effects play on the tile's top face.
        var top = pos + new Vector3(0, tileTop, 0);

        // Must be worked out before lastLandingWasMoreHit is overwritten. Four MoreHit landings in
        // a row give false, true, false, true; any other tile in between starts again at false.
        var afterMoreHit = tile.Type == NoteType.MoreHit && lastLandingWasMoreHit && !moreHitToneTurned;
        moreHitToneTurned = afterMoreHit;
        lastLandingWasMoreHit = tile.Type == NoteType.MoreHit;
        Sounds.PlaySound(LandingSound.For(tile.Type, (LandingResult)result, afterMoreHit));

        if (tile.Type == NoteType.Star)
        {
            Sounds.PlaySound(MusicName.getStar);
            AddStar();
            tile.SetStarActive(false);
            Effects.PlayStarEffect(top);
        }
        else PlayTapSpark(top, result);

        if (IsFever) PlayFeverBreak(tile, top);

        // Stops counting at addBrokenTime; StartRun sets it back to zero.
        if (tapCount < addBrokenTime) tapCount++;

        // Kept from before Land, so a perfect landing that starts fever still feeds the meter
        // display.
        var wasFever = IsFever;
        var landed = Scoring.Land(tile.Type, (LandingResult)result);
        if (result == 0 && !wasFever) ShowFeverFed(landed.FeverStarted);
        ResortBoard();
        Effects.PlayComboEffect(result);
        // The cast drops the fraction: a setting of 25 gives 37 in fever.
        Vibration.Vibrate((int)((IsFever ? 1.5f : 1f) * PlayerLocalData.Vibration));
        EventManager<GameSceneEvent, Block>.PostNotification(GameSceneEvent.NoteTrigger, Node, tile);

        // The lowest index used is 3 - recycleNum, so recycleNum must not exceed 3. Revive
        // recycles by the same rule.
        if (jumpIndex > 2) Recycle(normalBlocks[jumpIndex - recycleNum]);
        jumpIndex++;
        // jumpIndex already points at the next tile here. GameStart makes the same three-way
        // choice when play resumes, so change both together.
        if (jumpIndex < noteList.Count + preNoteNum) JumpNext();
        else if (IsEndlessMode) IntoEndless();
        else GameFinish();
    }

    private void Recycle(Block tile) => Track.Recycle(tile);

    private void PlayTapSpark(Vector3 pos, int result)
    {
        var fever = IsFever;
        var pool = fever ? tapFeverEffectPool : tapEffectPool;
        var spark = pool.Count > 0 ? pool.Dequeue() : (fever ? tapFeverSystem : tapSystem).Instantiate(noteVector).GetComponent<ParticleEmitter>()!;
        spark.Node.LocalPosition = pos - new Vector3(0, 0.1f, 0);
        // A cool landing outside fever plays just the "good" part, or the whole effect if that
        // part is missing.
        if (result == 1 && !fever) (spark.FindEffect("good") ?? spark).Play();
        else spark.Play();
        // The captured pool takes the spark back to where it came from, even if fever has begun or
        // ended since.
        Invoke(() => { if (spark) pool.Enqueue(spark); }, EffectSeconds);
    }

    private void PlayFeverBreak(Block tile, Vector3 pos)
    {
        var popup = coinEffectPool.Count > 0 ? coinEffectPool.Dequeue() : NewAnimated(coinEffect);
        popup.Node.LocalPosition = pos + new Vector3(0, 0.4f, 0);
        popup.Play("get_coins");
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.GetCoin, Node);

        var stone = brokenEffectPool.Count > 0 ? brokenEffectPool.Dequeue() : NewAnimated(brokenEffect);
        stone.Node.GetComponent<ParticleEmitter>()?.Play();
        // Scale and speed are set on every use because PlayStepOnBroken shares this pool with
        // other values: 0.7 here, 0.5 there.
        stone.Node.LocalScale = new Vector3(0.5f * 1.4f);
        stone.Node.LocalPosition = pos - new Vector3(0, 0.1f, 0);
        stone.Speed = 0.7f;
        stone.Play("break_Stone");

        // Only hidden at this point; a later landing passes the tile to Recycle.
        tile.Node.SetActive(false);
        Invoke(() =>
        {
            if (popup) coinEffectPool.Enqueue(popup);
            if (stone) brokenEffectPool.Enqueue(stone);
        }, EffectSeconds);
    }

    /// <summary>A stone-break effect where a cracked tile was stepped on.</summary>
    private void PlayStepOnBroken(Vector3 position)
    {
        Sounds.PlaySound(MusicName.bomb);
        var stone = brokenEffectPool.Count > 0 ? brokenEffectPool.Dequeue() : NewAnimated(brokenEffect);
        stone.Node.GetComponent<ParticleEmitter>()?.Play();
        stone.Node.LocalScale = new Vector3(0.5f);
        // Takes the tile's own position and adds tileTop, whereas PlayFeverBreak is given a point
        // already on the top face.
        stone.Node.LocalPosition = position + new Vector3(0, tileTop, 0);
        stone.Speed = 1f;
        stone.Play("break_Stone");
        Invoke(() => { if (stone) brokenEffectPool.Enqueue(stone); }, EffectSeconds);
    }

    /// <summary>A copy of an animated effect under the track root; its animator is driven by the engine.</summary>
    private Animator NewAnimated(Template template)
    {
        var node = template.Instantiate(noteVector);
        return node.GetComponent<Animator>() ?? throw new InvalidOperationException($"Effect '{template.Name}' has no animator.");
    }

    /// <summary>
    /// For points outside a landing; JumpEnd scores through Land and re-sorts the board itself.
    /// </summary>
    public void AddScore(int num)
    {
        Scoring.AddScore(num);
        ResortBoard();
    }

    // The score text follows the model by itself; only the battle board needs telling.
    private void ResortBoard()
    {
        if (IsOnlineMode) Battle.UserListSort();
    }

    /// <summary>Lights the next star place; stars switch night (first) and day (second). Nothing in endless repeats.</summary>
    public void AddStar()
    {
        // A fourth star tile in one pass has no place to light: it scores, and that is all.
        if (!Scoring.AddStar(inEndlessRepeat: endlessLoopCount > 0)) return;
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.AddStar, Node);
        // The first star passes 1 and the second 0; a third leaves the scene colour alone.
        if (Star is 1 or 2) Effects.SwitchSceneColor(Star % 2);
    }

    public void AddExtraBonusCoin()
    {
        Sounds.PlaySound(MusicName.brokeCoin);
        Scoring.AddExtraCoin();
    }
}

namespace Zubrik.Gameplay;

public sealed partial class GameManager
{
    /// <summary>Score values of one judgement, by note kind; kinds without a column score 0.</summary>
    public readonly record struct ScoreConfig(int normal, int star, int slider, int moreHit)
    {
        public static readonly ScoreConfig Perfect = new(150, 250, 150, 150);
        public static readonly ScoreConfig Cool = new(100, 150, 100, 100);

        public int this[NoteType type] => type switch
        {
            NoteType.Normal => normal,
            NoteType.Star => star,
            NoteType.Slider => slider,
            NoteType.MoreHit => moreHit,
            _ => 0,
        };

        /// <summary>The value of a landing: result 0 perfect, anything else cool.</summary>
        public static int For(int result, NoteType type) => (result == 0 ? Perfect : Cool)[type];
    }
}

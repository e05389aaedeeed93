/*
 * Builds a list of distinct player names by drawing from the NameWords lists with one seeded
 * random source. Generate picks one of five name styles per attempt, drops what fails the length,
 * NameFilter or uniqueness test, and draws again until the list is full; Build then turns the list
 * into file bytes. The style methods do not check their own results, so a new style needs no test
 * of its own. Adding, removing or reordering a random draw changes the names that follow for the
 * same seed.
 */
using System.Globalization;
using System.Text;

namespace Zubrik.ContentTool.Generate;

/// <summary>
/// Player names for "GameData/11000_general_names": gamer tags, first names with numbers, word
/// pairs, international first names and invented names, 4 to 14 characters, unique without regard
/// to case and passed through <see cref="NameFilter"/>.
/// </summary>
public static class NameGenerator
{
    public const int Count = 11000, MinLength = 4, MaxLength = 14;

    public static IReadOnlyList<string> Generate(ulong seed, int count = Count, Action<int>? progress = null)
    {
        var rng = SeededRandom.For(seed, "names");
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var names = new List<string>(count);
        var attempts = 0;
        while (names.Count < count)
        {
            // Stops an endless loop when the styles can no longer yield new names. The default
            // count allows 550,000 attempts, rejected ones included.
            if (++attempts > count * 50) throw new InvalidOperationException("The name models ran out of new names.");
            var name = rng.PickWeighted([30, 22, 18, 18, 12]) switch
            {
                0 => Tag(rng),
                1 => NameWithNumber(rng, NameWords.FirstNames),
                2 => Pair(rng),
                3 => WorldName(rng),
                _ => Invented(rng),
            };
            // The Add comes last because it also records the name: a name refused by an earlier
            // test never enters the set.
            if (name.Length < MinLength || name.Length > MaxLength || !NameFilter.IsClean(name) || !seen.Add(name)) continue;
            names.Add(name);
            if (names.Count % 500 == 0) progress?.Invoke(names.Count);
        }
        rng.Shuffle(names);
        return names;
    }

    /// <summary>The name list file: one name per line, each line ended by a line feed.</summary>
    public static byte[] Build(IReadOnlyList<string> names)
    {
        var text = new StringBuilder(names.Count * 10);
        // Nothing is escaped, so a name must not contain a line feed or it would read as two.
        foreach (var n in names) text.Append(n).Append('\n');
        return OutputFiles.Utf8.GetBytes(text.ToString());
    }

    /// <summary>
    /// Some results never survive: 1988 contains 88, which NameFilter refuses, so Generate drops
    /// the name and draws afresh.
    /// </summary>
    private static string Number(SeededRandom rng) => rng.PickWeighted([4, 3, 2]) switch
    {
        0 => rng.Next(1, 100).ToString(CultureInfo.InvariantCulture),
        1 => rng.Next(1975, 2013).ToString(CultureInfo.InvariantCulture),
        _ => rng.Next(100, 1000).ToString(CultureInfo.InvariantCulture),
    };

    private static string Tag(SeededRandom rng)
    {
        var front = rng.Pick(NameWords.TagFront);
        var back = rng.Pick(NameWords.TagBack);
        // Pixel, Nova, Storm and others stand in both lists, so the picks can match; this keeps a
        // doubled PixelPixel from being built.
        if (front == back) return "";
        return rng.Next(7) switch
        {
            0 => front + back + Number(rng),
            1 => front + "_" + back,
            2 => (front + back).ToLowerInvariant(),
            3 => "The" + front + back,
            4 => front + back + "X",
            _ => front + back,
        };
    }

    /// <summary>
    /// Every variant appends something to the name, which lets three-letter names reach the minimum
    /// length: Max with 7 gives Max7.
    /// </summary>
    private static string NameWithNumber(SeededRandom rng, string[] pool)
    {
        var name = rng.Pick(pool);
        return rng.Next(6) switch
        {
            0 => name.ToLowerInvariant() + Number(rng),
            1 => name + "_" + Number(rng),
            2 => name + "." + (char)('A' + rng.Next(26)),
            3 => name + (char)('A' + rng.Next(26)) + Number(rng),
            _ => name + Number(rng),
        };
    }

    private static string Pair(SeededRandom rng)
    {
        var a = rng.Pick(NameWords.PairFirst);
        var b = rng.Pick(NameWords.PairSecond);
        return rng.Next(5) switch
        {
            0 => a + "_" + b,
            1 => Capital(a) + Capital(b),
            2 => a + b + rng.Next(1, 100).ToString(CultureInfo.InvariantCulture),
            3 => Capital(a) + " " + Capital(b),
            _ => a + "." + b,
        };
    }

    private static string WorldName(SeededRandom rng)
    {
        var name = rng.Pick(NameWords.WorldNames);
        // A short name such as Wei fails the length test when used bare, but passes with an
        // initial, as in "Wei Q.".
        return rng.Next(4) switch
        {
            0 => name + " " + (char)('A' + rng.Next(26)) + ".",
            1 => NameWithNumber(rng, NameWords.WorldNames),
            2 => name + rng.Pick(NameWords.TagBack),
            _ => name,
        };
    }

    private static string Invented(SeededRandom rng)
    {
        var syllables = rng.Next(2, 4);
        var text = new StringBuilder();
        for (var i = 0; i < syllables; i++)
        {
            // The first syllable always opens with an onset and the last always draws a coda;
            // elsewhere both are left to chance, so two vowels can meet.
            if (i == 0 || rng.Chance(0.85)) text.Append(rng.Pick(NameWords.Onsets));
            text.Append(rng.Pick(NameWords.Vowels));
            if (i == syllables - 1 || rng.Chance(0.25)) text.Append(rng.Pick(NameWords.Codas));
        }
        var name = Capital(text.ToString());
        return rng.Chance(0.35) ? name + Number(rng) : name;
    }

    /// <summary>
    /// The empty check guards s[0]. Only the first letter changes: shai becomes Shai.
    /// </summary>
    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}

using System.Text;

namespace Zubrik.ContentTool.Generate;

/// <summary>
/// Rejects names that contain rude words or hate codes, after undoing the usual digit-for-letter
/// disguises and removing separators, so "sh_1t" is caught as well as "shit".
/// </summary>
public static class NameFilter
{
    private static readonly string[] Banned =
    [
        "fuck", "fuk", "shit", "cunt", "cock", "dick", "piss", "slut", "whore", "fag", "nigg", "nigr", "rape", "nazi", "hitler", "porn",
        "wank", "twat", "bitch", "tits", "boob", "anal", "anus", "jizz", "penis", "vagin", "retard", "kkk", "sex", "cum", "butt", "arse",
        "bastard", "bollock", "crap", "damn", "hell", "kill", "murder", "dead", "suicid", "drug", "weed", "cocaine", "heroin", "spic",
        "chink", "gook", "kike", "homo", "tranny", "dyke", "pedo", "incest", "orgy", "horny", "nude", "naked", "milf", "thot", "hoe",
        "puss", "poop", "pee", "nsfw", "xxx", "satan", "isis", "jihad", "slave", "gas",
    ];

    // Numbers with a known hateful or crude reading, rejected wherever they stand.
    private static readonly string[] BannedNumbers = ["69", "88", "420", "666", "1488"];

    public static bool IsClean(string name)
    {
        var digits = new string(name.Where(char.IsAsciiDigit).ToArray());
        foreach (var n in BannedNumbers)
            if (digits.Contains(n, StringComparison.Ordinal)) return false;
        var plain = Normalise(name);
        foreach (var word in Banned)
            if (plain.Contains(word, StringComparison.Ordinal)) return false;
        return true;
    }

    private static string Normalise(string name)
    {
        var text = new StringBuilder(name.Length);
        foreach (var ch in name.ToLowerInvariant())
        {
            var c = ch switch { '0' => 'o', '1' => 'i', '3' => 'e', '4' => 'a', '5' => 's', '7' => 't', '@' => 'a', '$' => 's', '!' => 'i', _ => ch };
            if (char.IsAsciiLetter(c)) text.Append(c);
        }
        return text.ToString();
    }
}

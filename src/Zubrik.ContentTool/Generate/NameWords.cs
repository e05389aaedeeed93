/*
 * Holds the word lists that NameGenerator draws from, grouped by the name style that uses them.
 * The generator joins entries as they stand, so their letter case, length and spelling show
 * directly in the names. Finished names are still tested for length, banned words and repeats, so
 * an entry may be fine alone and yet fail in some combinations. Adding, removing or moving an
 * entry changes which names a given seed produces.
 */
namespace Zubrik.ContentTool.Generate;

/// <summary>The vocabularies the player-name generator combines.</summary>
internal static class NameWords
{
    /// <summary>
    /// Capitalised because Tag glues front and back together without touching the case, save in its
    /// lower-case variant. A join can form a banned word that neither half holds: MegaShark is
    /// refused because it contains "gas".
    /// </summary>
    public static readonly string[] TagFront =
    [
        "Shadow", "Neon", "Pixel", "Turbo", "Cosmic", "Silent", "Rapid", "Lucky", "Frost", "Blaze", "Iron", "Crystal", "Lunar", "Solar",
        "Thunder", "Velvet", "Mystic", "Atomic", "Hyper", "Mega", "Ultra", "Nova", "Echo", "Rogue", "Storm", "Sonic", "Wild", "Swift",
        "Golden", "Silver", "Crimson", "Azure", "Jade", "Amber", "Scarlet", "Cyber", "Retro", "Glitch", "Binary", "Quantum", "Astro",
        "Night", "Dawn", "Dusk", "Ember", "Spark", "Chill", "Groovy", "Funky", "Bouncy", "Fuzzy", "Tiny", "Mighty", "Sneaky", "Happy",
        "Sleepy", "Crazy", "Brave", "Clever", "Dizzy", "Jolly", "Noble", "Quiet", "Royal", "Stellar", "Electric", "Magnetic", "Phantom",
        "Arctic", "Tropic", "Desert", "Ocean", "River", "Cloud", "Sky", "Star", "Moon", "Sun", "Comet", "Meteor", "Galaxy", "Orbit",
        "Beat", "Bass", "Rhythm", "Tempo", "Melody", "Vinyl", "Disco", "Synth", "Drum", "Chord", "Tune", "Groove", "Hop", "Bounce",
    ];

    /// <summary>
    /// Used by Tag and also by WorldName, which sets these words straight after a first name, as in
    /// MateoFox. Length matters: Magnetic with Rocket makes 14 characters and fits, while Magnetic
    /// with Captain makes 15 and is dropped.
    /// </summary>
    public static readonly string[] TagBack =
    [
        "Fox", "Wolf", "Tiger", "Panda", "Falcon", "Hawk", "Raven", "Otter", "Koala", "Lynx", "Bear", "Shark", "Dragon", "Phoenix",
        "Rider", "Runner", "Hunter", "Ninja", "Knight", "Pilot", "Racer", "Drifter", "Jumper", "Hopper", "Dancer", "Dreamer", "Walker",
        "Byte", "Bit", "Pixel", "Core", "Wave", "Pulse", "Beat", "Blade", "Spark", "Flash", "Bolt", "Comet", "Star", "Nova", "Storm",
        "Kitten", "Bunny", "Penguin", "Hamster", "Gecko", "Badger", "Moose", "Owl", "Sparrow", "Dolphin", "Turtle", "Beetle", "Bee",
        "Master", "Legend", "Hero", "Wizard", "Sage", "Monk", "Captain", "Chief", "Boss", "Champ", "Ace", "King", "Queen", "Prince",
        "Machine", "Engine", "Rocket", "Jet", "Drone", "Robot", "Mech", "Circuit", "Signal", "Echo", "Loop", "Groove", "Rhythm",
    ];

    /// <summary>
    /// Kept in lower case, since Pair uses the words unchanged in blue_fox and blue.fox and
    /// capitalises them itself for BlueFox. An entry with a capital would show it in the variants
    /// meant to be lower case.
    /// </summary>
    public static readonly string[] PairFirst =
    [
        "blue", "red", "green", "quiet", "lazy", "happy", "little", "big", "old", "new", "bright", "dark", "soft", "sunny", "misty",
        "rainy", "snowy", "windy", "wild", "calm", "gentle", "brave", "lucky", "sweet", "salty", "spicy", "crispy", "mellow", "cozy",
        "velvet", "paper", "glass", "stone", "copper", "maple", "cedar", "willow", "lemon", "cherry", "peach", "mango", "coconut",
        "honey", "cocoa", "minty", "pepper", "violet", "indigo", "coral", "ivory", "golden", "silver", "crimson", "midnight", "morning",
    ];

    /// <summary>
    /// Second halves for Pair, in lower case for the same reason as the first. The separator counts
    /// towards the limit: CoconutBiscuit has 14 characters and passes, but coconut_biscuit has 15
    /// and is dropped.
    /// </summary>
    public static readonly string[] PairSecond =
    [
        "meadow", "river", "lantern", "harbor", "garden", "forest", "valley", "canyon", "island", "comet", "planet", "rocket", "pebble",
        "feather", "breeze", "thunder", "cloud", "shadow", "whisper", "echo", "melody", "rhythm", "record", "guitar", "piano", "violin",
        "trumpet", "drum", "fox", "otter", "panda", "koala", "falcon", "sparrow", "dolphin", "turtle", "kitten", "puppy", "muffin",
        "cookie", "noodle", "waffle", "pancake", "biscuit", "dumpling", "taco", "pickle", "bean", "pepper", "berry", "sprout", "acorn",
        "sailor", "pilot", "baker", "painter", "dreamer", "rider", "runner", "wanderer", "traveler", "dancer", "singer", "drummer",
    ];

    /// <summary>
    /// Reaches the output only through NameWithNumber, so these names never appear bare. An entry
    /// needs at least three letters to be sure of passing the minimum length, since the shortest
    /// ending is a single digit.
    /// </summary>
    public static readonly string[] FirstNames =
    [
        "Liam", "Noah", "Oliver", "Elijah", "James", "William", "Lucas", "Henry", "Theo", "Jack", "Leo", "Ethan", "Mason", "Logan",
        "Owen", "Caleb", "Ryan", "Nathan", "Adam", "Dylan", "Max", "Sam", "Ben", "Alex", "Chris", "Daniel", "David", "Joel", "Kevin",
        "Olivia", "Emma", "Amelia", "Ava", "Sophia", "Isabella", "Mia", "Evelyn", "Harper", "Luna", "Ella", "Chloe", "Grace", "Lily",
        "Zoe", "Nora", "Hazel", "Ruby", "Ivy", "Alice", "Clara", "Emily", "Hannah", "Sarah", "Julia", "Laura", "Anna", "Kate", "Molly",
        "Jake", "Tom", "Luke", "Finn", "Toby", "Oscar", "Archie", "Freddie", "Harry", "Charlie", "Jamie", "Robin", "Casey", "Riley",
    ];

    /// <summary>
    /// Spelled in plain ASCII, as in Joao and Bjorn. NameFilter drops other letters before its word
    /// test, so an accented letter would go unchecked. Chloe is also in FirstNames; if both lists
    /// lead to the same finished name, the set in Generate keeps just one.
    /// </summary>
    public static readonly string[] WorldNames =
    [
        "Mateo", "Santiago", "Valentina", "Camila", "Lucia", "Diego", "Sofia", "Alejandro", "Paula", "Javier", "Carmen", "Pablo",
        "Joao", "Gabriel", "Beatriz", "Rafael", "Larissa", "Thiago", "Mariana", "Enzo", "Chiara", "Giulia", "Marco", "Matteo", "Luca",
        "Francesca", "Lorenzo", "Elena", "Louis", "Chloe", "Hugo", "Manon", "Camille", "Antoine", "Lea", "Jules", "Jonas", "Lena",
        "Felix", "Paul", "Mila", "Emil", "Greta", "Lukas", "Anja", "Lars", "Ingrid", "Sven", "Astrid", "Freya", "Bjorn", "Elin",
        "Mikko", "Aino", "Piotr", "Zofia", "Jakub", "Kasia", "Tomas", "Petra", "Dmitri", "Anastasia", "Ivan", "Olga", "Mikhail",
        "Oksana", "Andriy", "Yulia", "Mehmet", "Elif", "Emre", "Zeynep", "Omar", "Layla", "Yusuf", "Amira", "Karim", "Nadia", "Samir",
        "Leila", "Arjun", "Priya", "Rohan", "Ananya", "Vikram", "Kavya", "Rahul", "Isha", "Aarav", "Diya", "Hiroshi", "Yuki", "Haruto",
        "Sakura", "Kenji", "Aiko", "Ren", "Hana", "Minjun", "Jiwoo", "Seoyeon", "Hyun", "Wei", "Mei", "Jun", "Ling", "Hao", "Xin",
        "Minh", "Linh", "Thanh", "Anh", "Somchai", "Niran", "Putri", "Budi", "Dewi", "Rizal", "Malia", "Tane", "Aroha", "Kofi",
        "Ama", "Kwame", "Abena", "Chidi", "Ngozi", "Tunde", "Amara", "Zola", "Thabo", "Lerato", "Sipho", "Ayana", "Tariq", "Noor",
        "Siobhan", "Ciaran", "Niamh", "Eoin", "Aoife", "Rhys", "Cerys", "Iolo", "Mateus", "Ines", "Duarte", "Leonor", "Andrei",
        "Ioana", "Stefan", "Milan", "Jana", "Nikos", "Eleni", "Yannis", "Katerina", "Dario", "Nina", "Ezra", "Talia", "Eitan", "Maya",
    ];

    // Syllables for invented names that read like names in many languages.
    public static readonly string[] Onsets = ["b", "d", "f", "g", "k", "l", "m", "n", "p", "r", "s", "t", "v", "z", "br", "dr", "kr", "tr", "sh", "th", "ch", "j", "y", "h"];
    /// <summary>
    /// Repeats act as weights: a, e and o are listed twice among the twelve entries, so they come
    /// up more often than i or u. Removing the duplicates would change the sound of the names.
    /// </summary>
    public static readonly string[] Vowels = ["a", "e", "i", "o", "u", "a", "e", "o", "ai", "ei", "ia", "ou"];
    /// <summary>
    /// Weighted by repetition as well: the first entry stands three times. Invented draws from here
    /// for every last syllable, but only by chance for earlier ones.
    /// </summary>
    public static readonly string[] Codas = ["", "", "", "n", "r", "l", "s", "x", "m", "k", "th", "nd"];
}

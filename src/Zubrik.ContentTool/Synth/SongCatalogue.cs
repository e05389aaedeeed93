/*
 * Holds the fixed plans from which the songs and the menu tune are composed, each with its title,
 * artist, style, tempo, key and seed. SynthCommand copies the list into its work, reseeding each
 * plan when the user gives a seed, and SongManifest numbers its records by list position. Plan
 * names double as lookup keys and as the source of file names, so renaming an entry moves its
 * audio, preview and level files. MenuTune stays outside the list and gets no song record; its
 * name must match the menuTune path that SongManifest writes.
 */
using Zubrik.ContentTool.Synth.Arrangement;
using Zubrik.ContentTool.Synth.Theory;

namespace Zubrik.ContentTool.Synth;

/// <summary>The songs the tool makes, in the order of the normal list (the first one is a new player's first song), then the daily rotation.</summary>
internal static class SongCatalogue
{
    /// <summary>
    /// SynthCheck holds the full list to three rules: at least 12 entries, no style used twice, and
    /// a first entry marked Gentle. Names have to be unique as well, because the check stores its
    /// measurements by name and a duplicate would overwrite the other song's result. Moving an
    /// entry changes the order number of those around it in the manifest.
    /// </summary>
    public static readonly IReadOnlyList<SongPlan> Songs =
    [
        new("Paper Lanterns", "Marlow Vey", StyleKind.AmbientPop, 92, new Scale(2, Mode.Major), 1101, "PathWeight1", 120, Gentle: true),
        new("Say Were Sorry", "Juniper Coil", StyleKind.ElectroPop, 118, new Scale(9, Mode.Minor), 1202, "PathWeight2", 112),
        new("Chrome Horizon", "The Quiet Arcade", StyleKind.Synthwave, 104, new Scale(4, Mode.Minor), 1303, "PathWeight2", 118),
        new("Warehouse Sunrise", "Oskar Lumen", StyleKind.House, 124, new Scale(5, Mode.Dorian), 1404, "PathWeight3", 116),
        new("Tea at Midnight", "Fennel Park", StyleKind.LoFi, 90, new Scale(0, Mode.Major), 1505, "PathWeight1", 104),
        new("Velvet Elevator", "Rue Castellan", StyleKind.DiscoFunk, 116, new Scale(7, Mode.Mixolydian), 1606, "PathWeight3", 112),
        new("Pixel Harbor", "Kite & Cable", StyleKind.Chiptune, 140, new Scale(0, Mode.Minor), 1707, "PathWeight4", 98),
        new("Glass Petals", "Tessa Drift", StyleKind.FutureBass, 150, new Scale(11, Mode.Major), 1808, "PathWeight4", 100),
        new("Aurora Run", "Low Orbit Choir", StyleKind.Trance, 138, new Scale(6, Mode.Minor), 1909, "PathWeight5", 118),
        new("Concrete Garden", "Bram Solace", StyleKind.Breakbeat, 132, new Scale(2, Mode.Minor), 2010, "PathWeight5", 104),
        new("Heavy Weather", "Nightjar Radio", StyleKind.HalfTime, 140, new Scale(1, Mode.Phrygian), 2111, "PathWeight6", 104),
        new("Static Rain", "Ivy Meridian", StyleKind.DrumAndBass, 170, new Scale(10, Mode.Minor), 2212, "PathWeight6", 98),
        // Past the twelfth the songs make the daily rotation.
        new("Mango Static", "Solenne Quay", StyleKind.ReggaetonLite, 96, new Scale(7, Mode.Minor), 2313, "PathWeight2", 112),
        new("Neon Tide Avenue", "Sora Wendell", StyleKind.CityPop, 108, new Scale(3, Mode.Major), 2414, "PathWeight2", 118),
        new("Bounce Theory", "Tallis Brook", StyleKind.JerseyClub, 144, new Scale(5, Mode.Minor), 2515, "PathWeight5", 96),
        new("Rooftop Courier", "Ezra Penhallow", StyleKind.UkGarage, 134, new Scale(9, Mode.Dorian), 2616, "PathWeight4", 110),
        new("Rust and Thunder", "The Loud Allotment", StyleKind.BigBeat, 126, new Scale(4, Mode.Mixolydian), 2717, "PathWeight4", 108),
        new("Hollow Oak Lights", "Wren Ashby", StyleKind.FolkTronica, 100, new Scale(7, Mode.Major), 2818, "PathWeight3", 120),
        new("Satin Circuit", "Cass Ferro", StyleKind.SynthFunk, 112, new Scale(10, Mode.Dorian), 2919, "PathWeight3", 114),
    ];

    /// <summary>The menu tune: a relaxed loop that repeats without a seam.</summary>
    public static readonly SongPlan MenuTune = new("mainBGM", "Marlow Vey", StyleKind.MenuLounge, 112, new Scale(9, Mode.Major), 3001, "PathWeight1", 70);
}

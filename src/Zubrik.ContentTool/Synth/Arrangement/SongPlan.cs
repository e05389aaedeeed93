/*
 * Describes a song to be made and names the styles it can have. Kind decides both the printed
 * StyleName here and, through StyleRecipes.For, the sound. A plan is an immutable record, so
 * Reseeded returns a copy that differs in Seed alone. It XORs the old seed with a multiple of the
 * new one: passing 0 leaves the seed as it was, and passing the same number twice restores it.
 */
using Zubrik.ContentTool.Synth.Theory;

namespace Zubrik.ContentTool.Synth.Arrangement;

internal enum StyleKind
{
    AmbientPop,
    ElectroPop,
    Synthwave,
    House,
    DrumAndBass,
    FutureBass,
    Chiptune,
    LoFi,
    Trance,
    Breakbeat,
    HalfTime,
    DiscoFunk,
    MenuLounge,
    ReggaetonLite,
    CityPop,
    JerseyClub,
    UkGarage,
    BigBeat,
    FolkTronica,
    SynthFunk,
}

/// <summary>What a song is to be: identity, style, tempo, key and the seed of every choice made for it.</summary>
internal sealed record SongPlan(
    string Name,
    string Artist,
    StyleKind Kind,
    double Bpm,
    Scale Key,
    ulong Seed,
    string PathWeight,
    double TargetSeconds = 110,
    bool Gentle = false)
{
    /// <summary>
    /// MenuLounge has no arm of its own and takes the default, "lounge house", as does a value
    /// outside the enum. StyleRecipes.For has a matching default arm, so a new style needs an arm
    /// in both places.
    /// </summary>
    public string StyleName => Kind switch
    {
        StyleKind.AmbientPop => "ambient pop",
        StyleKind.ElectroPop => "electro-pop",
        StyleKind.Synthwave => "synthwave",
        StyleKind.House => "house",
        StyleKind.DrumAndBass => "drum and bass",
        StyleKind.FutureBass => "future bass",
        StyleKind.Chiptune => "chiptune",
        StyleKind.LoFi => "lo-fi hip hop",
        StyleKind.Trance => "trance",
        StyleKind.Breakbeat => "breakbeat",
        StyleKind.HalfTime => "half-time bass",
        StyleKind.DiscoFunk => "disco funk",
        StyleKind.ReggaetonLite => "reggaeton-lite",
        StyleKind.CityPop => "city pop",
        StyleKind.JerseyClub => "jersey club",
        StyleKind.UkGarage => "uk garage",
        StyleKind.BigBeat => "big beat",
        StyleKind.FolkTronica => "folktronica",
        StyleKind.SynthFunk => "synth funk",
        _ => "lounge house",
    };

    /// <summary>The same song with another seed (for <c>--seed</c>).</summary>
    public SongPlan Reseeded(ulong seed) => this with { Seed = Seed ^ (seed * 0x9E3779B97F4A7C15UL) };
}

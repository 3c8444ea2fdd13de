/*
 * Hands Program.Add one entry per benchmark: a command name, a sentence on what it measures or
 * draws, and the Run method behind it. The methods are passed as delegates, so registering starts
 * no runtime and opens no window; that waits until an entry is run.
 */
namespace Carom.Bench;

/// <summary>Every benchmark registers itself here (one line each).</summary>
public static partial class BenchRegistry
{
    public static void RegisterAll()
    {
        // Each Run must fit the same shape: it takes a string array and returns an int. The
        // command's own name is not in that array, so charshot reads its output folder from
        // args[0]. It returns 0 when it finishes and 2 when it has no display.
        Program.Add("ui", "per-frame cost of buttons, tweens and feedbacks (headless)", UiBench.Run);
        Program.Add("uisample", "draw the sample screen in a window and save a PNG", UiSampleShot.Run);
        Program.Add("save", "save and load the game record, refuse a hostile save file", SaveBench.Run);
        Program.Add("clone", "clone 5,000 atoms from a template", CloneBench.Run);
        Program.Add("draw", "frame time of 5,000 atoms drawn in a window (needs a display)", DrawBench.Run);
        Program.Add("physics", "5,000 atoms standing and released, engine against raw Jitter2", PhysicsBench.Run);
        Program.Add("characters", "five enemies and a shooter: build time and standing frame cost", CharactersBench.Run);
        Program.Add("charshot", "draw enemies and a shooter before and after a hit and save two PNGs", CharacterShot.Run);
        Program.Add("gunpictures", "the guns' model pictures: the frame that renders them and the frames that draw them (needs a display)", GunPicturesBench.Run);
        Program.Add("icon", "draw the game's icon and write carom.png and carom.ico into a folder (needs a display)", IconShot.Run);
        Program.Add("traps", "ten TNT charges in a chain through three enemies, and a magnet pulling two: frame costs and allocations", TrapsBench.Run);
        Program.Add("level", "a shipped level played with its test script: frame cost before and after the first shot", LevelBench.Run);
        Program.Add("laser", "a beam held 3 s, reflecting off walls and burning through two enemies: tracer and physics per step, allocations, live effects", LaserBench.Run);
    }
}

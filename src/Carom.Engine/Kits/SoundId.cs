namespace Carom.Engine.Kits;

/// <summary>The game's sounds, all made in code by <see cref="Synth"/>.</summary>
public enum SoundId { Shot, Ricochet, Explosion, Coin, Click, Hit, Whoosh, Unlock, Fail, Win }

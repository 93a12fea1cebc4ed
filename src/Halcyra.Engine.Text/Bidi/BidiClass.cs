namespace Halcyra.Engine.Text;

/// <summary>The bidirectional character types of the Unicode bidi algorithm.</summary>
public enum BidiClass : byte
{
    L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON,
    LRE, LRO, RLE, RLO, PDF, LRI, RLI, FSI, PDI,
}

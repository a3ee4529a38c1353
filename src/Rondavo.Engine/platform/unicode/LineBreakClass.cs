namespace Rondavo.Platform.Unicode;

/// <summary>Line-break classes, in the order the property tables number them. AI, SG, XX, SA and CJ never come
/// out of <see cref="LineBreaker.Class"/>: rule LB1 has already made them AL, CM or NS.</summary>
public enum LineBreakClass : byte
{
    BK, CR, LF, CM, NL, SG, WJ, ZW, GL, SP, ZWJ, B2, BA, BB, HY, CB, CL, CP, EX, IN, NS, OP, QU, IS, NU, PO, PR, SY,
    AI, AL, CJ, EB, EM, H2, H3, HL, ID, JL, JV, JT, RI, SA, XX,
}

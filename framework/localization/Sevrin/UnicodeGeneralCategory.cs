namespace Veltrane.Localization.Sevrin;

/// <summary>The general category of a code unit.</summary>
public enum UnicodeGeneralCategory : byte
{
    Lu, Ll, Lt, Lm, Lo,
    Mn, Mc, Me,
    Nd, Nl, No,
    Pc, Pd, Ps, Pe, Pi, Pf, Po,
    Sm, Sc, Sk, So,
    Zs, Zl, Zp,
    Cc, Cf, Cs, Co, Cn,
}

namespace Veltrane.Localization.Sevrin;

/// <summary>One unit of a paragraph while levels are resolved: the unit, its level, its class and its position in the input text.</summary>
public struct CharData
{
    public char _char;
    public byte _el;
    public BidiCharacterType _ct;
    public int _idx;

    public CharData(char c, byte level, BidiCharacterType type, int index)
    {
        _char = c;
        _el = level;
        _ct = type;
        _idx = index;
    }

    public override readonly string ToString() => $"U+{(int)_char:X4} {_ct} level {_el} at {_idx}";
}

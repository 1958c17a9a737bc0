namespace Veltrane.CrossPromo.Codecs;

/// <summary>The block introducers of a GIF stream.</summary>
public enum Block
{
    Image = 0x2C,
    Extension = 0x21,
    End = 0x3B,
}

/// <summary>The extension labels the decoder knows; all but the graphic control are skipped.</summary>
public enum Extension
{
    GraphicControl = 0xF9,
    Comments = 0xFE,
    PlainText = 0x01,
    ApplicationData = 0xFF,
}

/// <summary>Bits of the image descriptor's and the logical screen's packed byte.</summary>
[Flags]
public enum ImageFlag
{
    Interlaced = 0x40,
    ColorTable = 0x80,
    TableSizeMask = 0x07,
    BitDepthMask = 0x70,
}

/// <summary>Disposal methods as they sit in the graphic control's packed byte (already shifted by two).</summary>
public enum Disposal
{
    None = 0x00,
    DoNotDispose = 0x04,
    RestoreBackground = 0x08,
    ReturnToPrevious = 0x0C,
}

/// <summary>Bits of the graphic control's packed byte.</summary>
[Flags]
public enum ControlFlags
{
    HasTransparency = 0x01,
    DisposalMask = 0x0C,
}

/// <summary>A failure to decode a GIF stream; frames decoded before it stay valid.</summary>
public sealed class GifDecodeException(string message) : Exception(message);

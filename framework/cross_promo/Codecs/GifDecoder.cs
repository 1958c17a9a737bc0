/*
 * Turns the bytes of an animated image into successive full canvases, each built on the one
 * before. NextImage reads the header on its first call, then walks the blocks: control blocks
 * leave delay, transparency and disposal in fields, and ReadImageBlock uses them for the frame
 * that follows. That method first undoes the last drawn frame as its disposal asks, then has
 * DecompressLzw paint straight onto the shared canvas through the row cursor kept by StartDrawing,
 * NextRow and SetRow. Reading goes through one forward-only pointer, so each path must consume its
 * block to the last byte or the next block is misread.
 */
using System.Text;
using Runtime.Rendering;

namespace Veltrane.CrossPromo.Codecs;

/// <summary>
/// A decoder of GIF87a and GIF89a files into whole-canvas RGBA frames, bottom row first. It reads the file once from
/// front to back: <see cref="Load"/>, then <see cref="NextImage"/> until it gives null. The code tables are made once
/// per decoder and reused for every frame and every file, so decoding many icons on a worker stays allocation-light.
/// Failures raise <see cref="GifDecodeException"/>; frames returned before the failure stay valid.
/// </summary>
public sealed class GifDecoder
{
    public const uint NoCode = 0xFFFF;
    /// <summary>
    /// Lies above any byte-sized colour index, so comparing a pixel's index with it can't match and
    /// every pixel is drawn.
    /// </summary>
    public const ushort NoTransparency = 0xFFFF;

    private const int MaxCodes = 4096;
    private static readonly int[] InterlaceStart = [0, 4, 2, 1];
    private static readonly int[] InterlaceStep = [8, 8, 4, 2];

    /// <summary>
    /// The version, size and background colour are filled by the first NextImage call after Load;
    /// until then they keep the values of the previous file.
    /// </summary>
    public string version = "";
    public ushort width;
    public ushort height;
    public Pixel backgroundColor;

    private byte[]? input;
    private int pointer;
    private bool ended;
    private Pixel[] globalColorTable = new Pixel[256];
    private Pixel[] localColorTable = new Pixel[256];
    /// <summary>
    /// Points at either the global or the local table, not at a copy, so Load has to set it again
    /// when it replaces both arrays.
    /// </summary>
    private Pixel[] activeColorTable;
    private ushort transparentIndex = NoTransparency;
    private readonly GifImage gifImage = new();
    private ushort imageLeft;
    private ushort imageTop;
    private ushort imageWidth;
    private ushort imageHeight;
    private Pixel[]? output;
    private Pixel[]? previousImage;

    // The disposal the next frame's control block asked for, and the one of the frame last drawn, undone before the
    // frame after it is drawn (GIF89a: disposal happens after the frame's display, over its own rectangle).
    private Disposal disposal;
    /// <summary>
    /// Kept apart from the pending disposal because the frame on the canvas is undone only when the
    /// next one arrives, and by then a new control block has overwritten the pending value.
    /// </summary>
    private Disposal drawnDisposal;
    private int drawnLeft, drawnTop, drawnWidth, drawnHeight;

    private readonly int[] pow2 = new int[13];
    /// <summary>
    /// For each code, the offset in codes where its string starts. There the first element is the
    /// string's length and the colour indices follow, so a string is copied or drawn as one
    /// contiguous run.
    /// </summary>
    private readonly int[] indices = new int[MaxCodes];
    private ushort[] codes = new ushort[131072];
    /// <summary>
    /// Holds 256 bytes, enough for the largest sub-block of 255, as words so that the bit reader
    /// can take 32 bits at a time.
    /// </summary>
    private readonly uint[] curBlock = new uint[64];

    // The bit reader: bits of the current sub-block left to take, and the bits taken but not yet used as a code.
    private int blockBits;
    private int blockBitPos;
    private ulong bitBuffer;
    private int bufferedBits;

    // The drawing position of the frame being decoded.
    private int column;
    private int rowOffset;
    private int frameRow;
    private int rowsDrawn;
    private int interlacePass;
    private bool interlaced;
    private bool rowVisible;

    public GifDecoder()
    {
        for (var i = 0; i < pow2.Length; i++)
            pow2[i] = 1 << i;
        activeColorTable = globalColorTable;
    }

    public GifDecoder(byte[] data) : this() => Load(data);

    /// <summary>Starts over on a new file with fresh colour tables and no canvas.</summary>
    public void Load(byte[] data)
    {
        // The array is kept, not copied, so the caller must leave it unchanged while frames are
        // still being read.
        input = data;
        pointer = 0;
        ended = false;
        globalColorTable = new Pixel[256];
        localColorTable = new Pixel[256];
        activeColorTable = globalColorTable;
        transparentIndex = NoTransparency;
        output = null;
        previousImage = null;
        disposal = Disposal.None;
        drawnDisposal = Disposal.None;
        gifImage.delayInMilliseconds = 0;
        gifImage.rawImage = null;
    }

    /// <summary>
    /// The next frame, or null after the trailer. The record and its canvas are the decoder's own and change with the
    /// next call; keep a frame with <see cref="GifImage.Clone"/>.
    /// </summary>
    public GifImage? NextImage()
    {
        if (ended)
            return null;
        // Position 0 means the header is still unread; Load returns to it, and a failed signature
        // or length check leaves it there, so the next call checks again.
        if (pointer == 0)
            ReadHeader();
        while (true)
        {
            var block = ReadByte();
            switch ((Block)block)
            {
                case Block.Extension:
                    if ((Extension)ReadByte() == Extension.GraphicControl)
                        ReadControlBlock();
                    else
                        SkipBlocks();
                    break;
                case Block.Image:
                    // A frame without area gives false, and the loop goes on to the next block
                    // instead of returning an unchanged canvas.
                    if (ReadImageBlock())
                        return gifImage;
                    break;
                case Block.End:
                    ended = true;
                    return null;
                default:
                    throw new GifDecodeException($"Unexpected block type 0x{block:X2} at byte {pointer - 1}");
            }
        }
    }

    private byte ReadByte()
    {
        if (input is null || pointer >= input.Length)
            throw Truncated();
        return input[pointer++];
    }

    private ushort ReadUInt16()
    {
        // Both bytes are checked before either is taken, so a truncation error reports where the
        // value starts. The low byte comes first: 0x2C, 0x01 gives 300.
        if (input is null || pointer + 2 > input.Length)
            throw Truncated();
        var value = (ushort)(input[pointer] | input[pointer + 1] << 8);
        pointer += 2;
        return value;
    }

    private GifDecodeException Truncated() => new($"Unexpected end of data at byte {pointer}: the file is truncated");

    private void ReadHeader()
    {
        // Signature and screen descriptor take 13 bytes together, so past this check the fixed
        // reads below can't run out; only the colour table can.
        if (input is null || input.Length <= 12)
            throw new GifDecodeException("Invalid data");
        version = Encoding.ASCII.GetString(input, 0, 6);
        if (version is not ("GIF87a" or "GIF89a"))
            throw new GifDecodeException("Unsupported GIF version");
        pointer = 6;
        width = ReadUInt16();
        height = ReadUInt16();
        var flags = ReadByte();
        var backgroundIndex = ReadByte();
        ReadByte();
        gifImage.width = width;
        gifImage.height = height;
        if ((flags & (int)ImageFlag.ColorTable) != 0)
            ReadColorTable(globalColorTable, flags);
        // Without a global table this is a default pixel, since Load made the table new. The
        // decoder only reports the colour and doesn't paint with it.
        backgroundColor = globalColorTable[backgroundIndex];
    }

    private void ReadColorTable(Pixel[] table, int flags)
    {
        // The low three bits hold an exponent less one: 0 gives 2 entries, 7 gives 256, the full
        // length of the table.
        var count = pow2[(flags & (int)ImageFlag.TableSizeMask) + 1];
        if (input is null || pointer + count * 3 > input.Length)
            throw Truncated();
        for (var i = 0; i < count; i++, pointer += 3)
            table[i] = new Pixel(input[pointer], input[pointer + 1], input[pointer + 2], 255);
    }

    private void ReadControlBlock()
    {
        // The block is read as a fixed layout: the size byte and the closing terminator are read
        // and dropped, around four bytes of data.
        ReadByte();
        var flags = ReadByte();
        var delay = ReadUInt16();
        var transparent = ReadByte();
        ReadByte();
        // The file counts hundredths of a second, so a stored 7 becomes 70 ms.
        gifImage.delayInMilliseconds = delay * 10;
        transparentIndex = (flags & (int)ControlFlags.HasTransparency) != 0 ? transparent : NoTransparency;
        disposal = (Disposal)(flags & (int)ControlFlags.DisposalMask);
    }

    private bool ReadImageBlock()
    {
        imageLeft = ReadUInt16();
        imageTop = ReadUInt16();
        imageWidth = ReadUInt16();
        imageHeight = ReadUInt16();
        var flags = ReadByte();
        var hasTable = (flags & (int)ImageFlag.ColorTable) != 0;
        // An empty frame still has its colour table, code size byte and data consumed to keep the
        // pointer in step. It leaves the drawn-frame fields alone, so the last visible frame is
        // still disposed of later.
        if (imageWidth == 0 || imageHeight == 0)
        {
            if (hasTable)
                ReadColorTable(localColorTable, flags);
            ReadByte();
            SkipBlocks();
            disposal = Disposal.None;
            return false;
        }
        // Ten bytes have been read since the block began, its introducer included, so the message
        // names the introducer's position. A frame too far to the right is not refused; its pixels
        // are clipped while drawing.
        if (imageTop >= height)
            throw new GifDecodeException($"The frame at byte {pointer - 10} starts at row {imageTop}, below the {width}x{height} screen");
        if (hasTable)
            ReadColorTable(localColorTable, flags);
        activeColorTable = hasTable ? localColorTable : globalColorTable;

        var size = width * height;
        if (output is null)
            output = new Pixel[size];
        else
            DisposeDrawnFrame();
        // The snapshot must come after the earlier frame's disposal and before this frame's
        // pixels, as it is the state that DisposeDrawnFrame will bring back.
        if (disposal == Disposal.ReturnToPrevious)
        {
            if (previousImage is null || previousImage.Length != size)
                previousImage = new Pixel[size];
            output.AsSpan().CopyTo(previousImage);
        }

        interlaced = (flags & (int)ImageFlag.Interlaced) != 0;
        DecompressLzw();

        drawnDisposal = disposal;
        drawnLeft = imageLeft;
        drawnTop = imageTop;
        drawnWidth = imageWidth;
        drawnHeight = imageHeight;
        // A control block speaks for the one frame after it; delay and transparency carry over, disposal does not.
        disposal = Disposal.None;
        gifImage.rawImage = output;
        return true;
    }

    private void DisposeDrawnFrame()
    {
        var canvas = output!;
        switch (drawnDisposal)
        {
            case Disposal.RestoreBackground:
                var right = Math.Min(drawnLeft + drawnWidth, (int)width);
                var bottom = Math.Min(drawnTop + drawnHeight, (int)height);
                // A frame that starts at or beyond the right edge put nothing on the canvas, and
                // its clipped width could be negative, which slicing would reject.
                if (right <= drawnLeft)
                    break;
                // Canvas rows run bottom up, so screen row y is stored at height - 1 - y. The
                // cleared area gets default pixels, not backgroundColor.
                for (var y = drawnTop; y < bottom; y++)
                    canvas.AsSpan(width * (height - 1 - y) + drawnLeft, right - drawnLeft).Clear();
                break;
            case Disposal.ReturnToPrevious when previousImage is not null:
                previousImage.AsSpan().CopyTo(canvas);
                break;
        }
        drawnDisposal = Disposal.None;
    }

    /// <summary>Reads size bytes and skips their blocks, up to and including a size of 0.</summary>
    private void SkipBlocks()
    {
        while (true)
        {
            var size = ReadByte();
            if (size == 0)
                return;
            if (input is null || pointer + size > input.Length)
                throw Truncated();
            pointer += size;
        }
    }

    /// <summary>Copies the next data sub-block into <see cref="curBlock"/>; false at the terminator (consumed).</summary>
    private bool ReadSubBlock()
    {
        var size = ReadByte();
        if (size == 0)
            return false;
        if (input is null || pointer + size > input.Length)
            throw Truncated();
        // The bit reader ORs in whole words, so stale bytes after the data would corrupt later
        // codes. Only the last word can be partly filled: with size 5, word 1 is zeroed before its
        // single byte arrives.
        curBlock[(size - 1) >> 2] = 0;
        if (BitConverter.IsLittleEndian)
        {
            Buffer.BlockCopy(input, pointer, curBlock, 0, size);
        }
        else
        {
            Array.Clear(curBlock, 0, (size + 3) >> 2);
            for (var i = 0; i < size; i++)
                curBlock[i >> 2] |= (uint)input[pointer + i] << ((i & 3) * 8);
        }
        pointer += size;
        blockBits = size * 8;
        blockBitPos = 0;
        return true;
    }

    private void DecompressLzw()
    {
        int minimum = ReadByte();
        // With the cap, the first code width is at most 12 bits, the last entry of pow2, and the
        // starting codes fit in the tables.
        if (minimum > 11)
            minimum = 11;
        var clearCode = pow2[minimum];
        var endCode = clearCode + 1;
        var codeWidth = minimum + 1;
        var growth = pow2[codeWidth];
        var numCodes = clearCode + 2;
        var startCodes = numCodes;

        var tableEnd = 0;
        // Each starting code gets a string of length 1. With a minimum of 2, codes 0 to 5 fill 12
        // elements, and code 3 sits at offset 6 as the pair 1, 3. The clear and end codes take
        // slots too, which keeps numbering aligned, but are handled before any lookup.
        for (var code = 0; code < numCodes; code++)
        {
            indices[code] = tableEnd;
            codes[tableEnd++] = 1;
            codes[tableEnd++] = (ushort)code;
        }
        var startTableEnd = tableEnd;

        blockBits = 0;
        blockBitPos = 0;
        bitBuffer = 0;
        bufferedBits = 0;
        StartDrawing();

        var canvas = output!;
        var table = activeColorTable;
        var transparent = transparentIndex;
        var right = imageLeft + imageWidth;
        var previous = NoCode;

        while (true)
        {
            // Codes are packed lowest bit first and may span sub-blocks. With 3-bit codes, byte
            // 0x8C yields 4, then 1, and leaves two bits waiting for the next byte. At most 11
            // bits are left over when 32 more are added, so the 64-bit buffer can't overflow.
            while (bufferedBits < codeWidth)
            {
                // Data that stops without an end code finishes the frame with the pixels drawn so
                // far; the terminator is already consumed here, so nothing is left to skip.
                if (blockBitPos >= blockBits && !ReadSubBlock())
                    return;
                var take = Math.Min(32, blockBits - blockBitPos);
                bitBuffer |= (ulong)curBlock[blockBitPos >> 5] << bufferedBits;
                bufferedBits += take;
                blockBitPos += take;
            }
            var code = (int)(bitBuffer & (uint)(pow2[codeWidth] - 1));
            bitBuffer >>= codeWidth;
            bufferedBits -= codeWidth;

            // Resetting the counters is enough to forget the learned strings, because new ones
            // overwrite them from startTableEnd on. With no previous code, the next code defines
            // nothing.
            if (code == clearCode)
            {
                codeWidth = minimum + 1;
                growth = pow2[codeWidth];
                numCodes = startCodes;
                tableEnd = startTableEnd;
                previous = NoCode;
                continue;
            }
            if (code == endCode)
            {
                // The pointer already stands after the current sub-block, so skipping starts at a
                // size byte and ends after the terminator.
                SkipBlocks();
                return;
            }

            int entry, length;
            ushort first;
            var appendFirst = false;
            if (code < numCodes)
            {
                entry = indices[code];
                length = codes[entry];
                first = codes[entry + 1];
            }
            else if (previous != NoCode)
            {
                // The code being defined by this very use: the previous string and its own first index.
                entry = indices[previous];
                length = codes[entry];
                first = codes[entry + 1];
                appendFirst = true;
            }
            else
            {
                // An undefined code with no string before it can't be resolved, so it is passed
                // over without drawing.
                continue;
            }

            // Runs one turn past the string for the appended index. With a minimum of 2, the codes
            // 4, 1, 6 reach 6 before it is defined: it draws 1 and then 1 again, and the step
            // below stores that pair as code 6.
            for (var k = 0; k <= length; k++)
            {
                int index;
                if (k < length)
                    index = codes[entry + 1 + k];
                else if (appendFirst)
                    index = first;
                else
                    break;
                // Minimum code sizes above 8 allow starting codes past the 256 entries of a colour
                // table, so the index is checked before the lookup.
                if (index > 255)
                    throw new GifDecodeException($"Colour index {index} is beyond 255 (minimum code size {minimum})");
                if (rowVisible && index != transparent && column < width)
                    canvas[rowOffset + column] = table[index];
                // The column advances for hidden and transparent pixels too; otherwise the rest of
                // the frame would shift.
                if (++column == right)
                {
                    column = imageLeft;
                    if (!NextRow())
                    {
                        SkipBlocks();
                        return;
                    }
                }
            }

            // The new string is the previous one plus the first index of the current one. Once
            // 4096 codes exist none are added, and the existing ones stay in use until a clear
            // code.
            if (previous != NoCode && numCodes < MaxCodes)
            {
                var source = indices[previous];
                var newLength = codes[source] + 1;
                // One doubling is enough, since a string is shorter than 4096 elements and the
                // array starts far larger. The bigger array is kept for later frames.
                if (tableEnd + 1 + newLength > codes.Length)
                    Array.Resize(ref codes, codes.Length * 2);
                indices[numCodes] = tableEnd;
                codes[tableEnd] = (ushort)newLength;
                Array.Copy(codes, source + 1, codes, tableEnd + 1, newLength - 1);
                codes[tableEnd + newLength] = first;
                tableEnd += 1 + newLength;
                numCodes++;
            }
            // The width grows as soon as the next code to define needs another bit, and stops at
            // 12. With a minimum of 2, defining code 7 brings the count to 8, so the next code is
            // read with 4 bits.
            if (numCodes >= growth && codeWidth <= 11)
            {
                codeWidth++;
                growth = pow2[codeWidth];
            }
            previous = (uint)code;
        }
    }

    private void StartDrawing()
    {
        column = imageLeft;
        frameRow = 0;
        rowsDrawn = 0;
        interlacePass = 0;
        SetRow();
    }

    /// <summary>Moves to the frame's next row in arrival order; false when the frame has no more rows to draw.</summary>
    private bool NextRow()
    {
        if (++rowsDrawn >= imageHeight)
            return false;
        if (interlaced)
        {
            frameRow += InterlaceStep[interlacePass];
            // A loop, because short frames can skip whole passes. Five rows arrive as 0, 4, 2, 1,
            // 3; with two rows, passes two and three are empty and row 1 follows row 0 directly.
            while (frameRow >= imageHeight)
            {
                if (++interlacePass == 4)
                    return false;
                frameRow = InterlaceStart[interlacePass];
            }
        }
        else
        {
            frameRow++;
        }
        SetRow();
        // Rows only move down without interlacing, so the first one below the screen ends the frame.
        return rowVisible || interlaced;
    }

    private void SetRow()
    {
        // An interlaced frame may go below the screen and come back up in a later pass, so such
        // rows are marked hidden, not treated as the end. The offset of a hidden row is a
        // placeholder that drawing doesn't use.
        var y = imageTop + frameRow;
        rowVisible = y < height;
        rowOffset = rowVisible ? width * (height - 1 - y) : 0;
    }
}

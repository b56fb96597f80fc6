/*
 * Turns numbers and short texts into a compact byte sequence and back, for the replay tape and
 * path code. The writer appends to one growing buffer; the reader walks a span with a cursor that
 * each read moves on. No types or field names are stored, so reads must follow the same order and
 * widths as the writes. The reader is a mutable struct: pass it by ref, or a callee advances only
 * its own copy.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace HillRoute.Platform.Replays;

/// <summary>Writes little-endian numbers, varints and short strings into a growing buffer.</summary>
public sealed class ByteWriter
{
    private readonly ArrayBufferWriter<byte> _buffer;

    public ByteWriter(int capacity = 4096) => _buffer = new ArrayBufferWriter<byte>(capacity);

    /// <summary>
    /// A view into the buffer, not a copy; a later write may move the data to a larger array, so
    /// take it after the last write.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buffer.WrittenSpan;
    public int Length => _buffer.WrittenCount;

    public void Byte(byte v)
    {
        _buffer.GetSpan(1)[0] = v;
        _buffer.Advance(1);
    }

    public void Bytes(ReadOnlySpan<byte> v) => _buffer.Write(v);

    public void UInt16(ushort v) { BinaryPrimitives.WriteUInt16LittleEndian(_buffer.GetSpan(2), v); _buffer.Advance(2); }
    public void Int32(int v) { BinaryPrimitives.WriteInt32LittleEndian(_buffer.GetSpan(4), v); _buffer.Advance(4); }
    public void UInt32(uint v) { BinaryPrimitives.WriteUInt32LittleEndian(_buffer.GetSpan(4), v); _buffer.Advance(4); }
    public void Int64(long v) { BinaryPrimitives.WriteInt64LittleEndian(_buffer.GetSpan(8), v); _buffer.Advance(8); }
    public void Single(float v) { BinaryPrimitives.WriteSingleLittleEndian(_buffer.GetSpan(4), v); _buffer.Advance(4); }

    public void VarUInt(uint v)
    {
        // Seven bits go out per byte, lowest first, with the top bit meaning more follow: 300
        // becomes 0xAC, 0x02.
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    /// <summary>A signed varint (zig-zag: small magnitudes of either sign take one byte).</summary>
    public void VarInt(int v) => VarUInt((uint)((v << 1) ^ (v >> 31)));

    /// <summary>UTF-8, a length byte first; at most 255 bytes.</summary>
    public void ShortString(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        // Checked before anything is written, so a refused text leaves the buffer unchanged.
        if (bytes.Length > 255) throw new ArgumentException("The text is longer than 255 bytes.", nameof(s));
        Byte((byte)bytes.Length);
        Bytes(bytes);
    }
}

/// <summary>Reads what <see cref="ByteWriter"/> writes; running past the end or a malformed value throws
/// <see cref="InvalidDataException"/>.</summary>
public ref struct ByteReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> _data = data;
    private int _at;

    public readonly int Position => _at;
    public readonly int Remaining => _data.Length - _at;

    private ReadOnlySpan<byte> Take(int n)
    {
        // Comparing with the bytes left, rather than adding n to the position, cannot overflow for
        // a huge n.
        if (n < 0 || n > _data.Length - _at) throw new InvalidDataException("the file ends early");
        var s = _data.Slice(_at, n);
        _at += n;
        return s;
    }

    public byte Byte() => Take(1)[0];
    public ReadOnlySpan<byte> Bytes(int n) => Take(n);
    public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public uint VarUInt()
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Byte();
            // The fifth byte supplies only bits 28 to 31, so anything above 0x0F would overflow 32
            // bits or announce a sixth byte.
            if (shift == 28 && b > 0x0F) throw new InvalidDataException("a number is too large");
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new InvalidDataException("a number is too long");
    }

    public int VarInt()
    {
        uint z = VarUInt();
        // Undoes the zig-zag: the low bit holds the sign, so 5 gives 2 ^ -1 = -3.
        return (int)(z >> 1) ^ -(int)(z & 1);
    }

    public string ShortString()
    {
        int n = Byte();
        // The strict decoder throws on malformed bytes instead of substituting replacement
        // characters.
        try { return new UTF8Encoding(false, true).GetString(Take(n)); }
        catch (DecoderFallbackException) { throw new InvalidDataException("a text is not UTF-8"); }
    }
}

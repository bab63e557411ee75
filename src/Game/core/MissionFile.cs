using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Globalization;
using System.Runtime.Serialization;
using System.Text;

namespace Deepwake.Game;

/// <summary>
/// A mission's progress file: one string (the mission's JSON) in the MS-NRBF layout. We write it
/// ourselves and read it with a decoder that only parses records, never creating objects from the file.
/// </summary>
internal static class MissionFile
{
    /// <summary>The persister name that saving uses.</summary>
    public const string SavePersister = "MissionData";

    private const string NamePattern = "/{0}_{1}.pso";

    // Record types of MS-NRBF.
    private const byte SerializedStreamHeader = 0;
    private const byte BinaryObjectString = 6;
    private const byte MessageEnd = 11;

    /// <summary>"/{persister}_{index}.pso".</summary>
    public static string FileName(string persister, int startLevelIndex) =>
        string.Format(CultureInfo.InvariantCulture, NamePattern, persister, startLevelIndex);

    /// <summary>
    /// The stream: header (root id 1, header id -1, version 1.0), the string as object 1 with a
    /// 7-bit-encoded UTF-8 byte length, then the message end.
    /// </summary>
    public static byte[] Encode(string text)
    {
        var textBytes = Encoding.UTF8.GetByteCount(text);
        var buffer = new byte[17 + 1 + 4 + SevenBitLength(textBytes) + textBytes + 1];
        var span = buffer.AsSpan();
        var at = 0;
        span[at++] = SerializedStreamHeader;
        at = WriteInt32(span, at, 1);
        at = WriteInt32(span, at, -1);
        at = WriteInt32(span, at, 1);
        at = WriteInt32(span, at, 0);
        span[at++] = BinaryObjectString;
        at = WriteInt32(span, at, 1);
        for (var length = (uint)textBytes; ; length >>= 7)
        {
            if (length < 0x80)
            {
                span[at++] = (byte)length;
                break;
            }

            span[at++] = (byte)(length | 0x80);
        }

        at += Encoding.UTF8.GetBytes(text, span[at..]);
        span[at] = MessageEnd;
        return buffer;
    }

    /// <summary>The string of a stream that holds exactly one string record and nothing else.</summary>
    public static bool TryDecode(byte[] bytes, [NotNullWhen(true)] out string? text, out string problem)
    {
        text = null;
        problem = "";
        using var stream = new MemoryStream(bytes, writable: false);
        try
        {
            var root = NrbfDecoder.Decode(stream, out var records, options: null, leaveOpen: true);
            if (records.Count != 1 || root is not PrimitiveTypeRecord<string> { RecordType: SerializationRecordType.BinaryObjectString } record)
            {
                problem = "it does not hold exactly one string";
                return false;
            }

            if (stream.Position != stream.Length)
            {
                problem = "it goes on after its end record";
                return false;
            }

            text = record.Value;
            return true;
        }
        // The bytes are in memory: whatever the decoder throws, the stream is malformed (an IOException
        // is a string length it cannot take, a FormatException a 7-bit number that does not end).
        catch (Exception e) when (e is SerializationException or NotSupportedException or IOException or FormatException
            or OverflowException or DecoderFallbackException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static int WriteInt32(Span<byte> span, int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], value);
        return at + 4;
    }

    private static int SevenBitLength(int value)
    {
        var bytes = 1;
        for (var v = (uint)value; v >= 0x80; v >>= 7)
        {
            bytes++;
        }

        return bytes;
    }
}

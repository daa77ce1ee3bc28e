/*
 * Turns straight RGBA pixels into a QOI byte stream in one pass, top row first. Each pixel takes
 * the first form that fits: a run of the previous colour, a slot in a 64-entry table of seen
 * colours, a small difference, or the full values. A decoder rebuilds the previous pixel and the
 * table from the output alone, so both must be updated in exactly this order.
 */
namespace Spyglass.ContentBuilder.Levels;

/// <summary>Writes the "Quite OK Image" format (qoiformat.org): RGBA, sRGB, lossless.</summary>
public static class QoiEncoder
{
    public static byte[] Encode(RgbaImage image)
    {
        var px = image.Pixels;
        var count = image.Width * image.Height;
        // The 22 is the 14-byte header plus the 8-byte end marker. The 1.5 bytes per pixel are
        // only a starting capacity; the stream grows when a picture compresses worse.
        var output = new MemoryStream(count + count / 2 + 22);
        Span<byte> header =
        [
            (byte)'q', (byte)'o', (byte)'i', (byte)'f',
            (byte)(image.Width >> 24), (byte)(image.Width >> 16), (byte)(image.Width >> 8), (byte)image.Width,
            (byte)(image.Height >> 24), (byte)(image.Height >> 16), (byte)(image.Height >> 8), (byte)image.Height,
            4, 0,
        ];
        output.Write(header);
        var index = new uint[64];
        // Starting values fixed by the format: opaque black counts as the pixel before the first.
        byte pr = 0, pg = 0, pb = 0, pa = 255;
        var run = 0;
        for (var i = 0; i < count; i++)
        {
            var o = i * 4;
            byte r = px[o], g = px[o + 1], b = px[o + 2], a = px[o + 3];
            if (r == pr && g == pg && b == pb && a == pa)
            {
                run++;
                // A run stops at 62 because 63 and 64 would give 0xFE and 0xFF, the tags of the
                // full RGB and RGBA forms. The last pixel also flushes, since no later pixel
                // would.
                if (run == 62 || i == count - 1)
                {
                    output.WriteByte((byte)(0xC0 | (run - 1)));
                    run = 0;
                }
                continue;
            }
            if (run > 0)
            {
                output.WriteByte((byte)(0xC0 | (run - 1)));
                run = 0;
            }
            var hash = (r * 3 + g * 5 + b * 7 + a * 11) % 64;
            var packed = (uint)(r | g << 8 | b << 16 | a << 24);
            if (index[hash] == packed)
            {
                output.WriteByte((byte)hash);
            }
            else
            {
                index[hash] = packed;
                // The difference forms and 0xFE carry no alpha, so a changed alpha needs all four
                // bytes.
                if (a == pa)
                {
                    // The cast wraps modulo 256, so going from 255 to 0 counts as +1 and still
                    // fits the short forms.
                    var dr = (sbyte)(r - pr);
                    var dg = (sbyte)(g - pg);
                    var db = (sbyte)(b - pb);
                    var drg = dr - dg;
                    var dbg = db - dg;
                    if (dr is >= -2 and <= 1 && dg is >= -2 and <= 1 && db is >= -2 and <= 1)
                    {
                        // Differences are stored with a bias of 2: (1, 0, -1) becomes 3, 2, 1 and
                        // the byte 0x79.
                        output.WriteByte((byte)(0x40 | (dr + 2) << 4 | (dg + 2) << 2 | (db + 2)));
                    }
                    else if (dg is >= -32 and <= 31 && drg is >= -8 and <= 7 && dbg is >= -8 and <= 7)
                    {
                        output.WriteByte((byte)(0x80 | (dg + 32)));
                        output.WriteByte((byte)((drg + 8) << 4 | (dbg + 8)));
                    }
                    else
                    {
                        output.WriteByte(0xFE);
                        output.WriteByte(r);
                        output.WriteByte(g);
                        output.WriteByte(b);
                    }
                }
                else
                {
                    output.WriteByte(0xFF);
                    output.WriteByte(r);
                    output.WriteByte(g);
                    output.WriteByte(b);
                    output.WriteByte(a);
                }
            }
            pr = r; pg = g; pb = b; pa = a;
        }
        output.Write([0, 0, 0, 0, 0, 0, 0, 1]);
        return output.ToArray();
    }
}

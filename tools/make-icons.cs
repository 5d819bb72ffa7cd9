// Draws the game's icon — the runner on the two-sided track, its reflection under the line — from the shapes
// written below, and writes it at every size a desktop asks for: PNGs of 16 to 512 px, a Windows .ico and a macOS
// .icns, into src/Flipside.Desktop/icons/. Every size is drawn from the same shapes (no scaling of a bitmap), with
// coverage from signed distances, so small sizes stay sharp; lines that would fall under a pixel are held at one.
//
//   dotnet run tools/make-icons.cs            # from the repository root
//
// The output is the same on every run: no time stamps or other metadata go into the files.

using System.Buffers.Binary;
using System.IO.Compression;

var root = Directory.GetCurrentDirectory();
var outDir = Path.Combine(root, "src", "Flipside.Desktop", "icons");
if (!Directory.Exists(Path.Combine(root, "src", "Flipside.Desktop")))
{
    Console.Error.WriteLine($"make-icons: run from the repository root ({Path.Combine(root, "src", "Flipside.Desktop")} not found).");
    return 1;
}

Directory.CreateDirectory(outDir);
int[] pngSizes = [16, 24, 32, 48, 64, 128, 256, 512];
var pngs = new Dictionary<int, byte[]>();
foreach (var size in pngSizes.Concat([1024]))
{
    pngs[size] = Png.Encode(size, Icon.Draw(size));
}

foreach (var size in pngSizes)
{
    File.WriteAllBytes(Path.Combine(outDir, $"flipside-{size}.png"), pngs[size]);
}

File.WriteAllBytes(Path.Combine(outDir, "flipside.ico"), Containers.Ico([16, 24, 32, 48, 64, 128, 256], pngs));
File.WriteAllBytes(Path.Combine(outDir, "flipside.icns"), Containers.Icns(pngs));
Console.WriteLine($"make-icons: wrote {pngSizes.Length} PNGs, flipside.ico and flipside.icns to {outDir}");
return 0;

/// <summary>The picture: every shape as a signed distance in units of the icon's side.</summary>
static class Icon
{
    // Colours as the game's default palette shows them: a dusk above the track, magenta beneath it.
    static readonly Rgba SkyTop = new(0.10f, 0.05f, 0.03f, 1f);
    static readonly Rgba SkyLow = new(0.45f, 0.20f, 0.05f, 1f);
    static readonly Rgba UnderHigh = new(0.40f, 0.04f, 0.25f, 1f);
    static readonly Rgba UnderLow = new(0.10f, 0.01f, 0.07f, 1f);
    static readonly Rgba Track = new(0.98f, 0.96f, 1.00f, 1f);
    static readonly Rgba Runner = new(1.00f, 0.52f, 0.16f, 1f);
    static readonly Rgba Core = new(1.00f, 0.93f, 0.78f, 1f);
    static readonly Rgba Reflection = new(1.00f, 0.36f, 0.68f, 1f);

    const float Margin = 1f / 32f;
    const float Corner = 0.21f;
    const float TrackY = 0.54f;
    const float TrackHalf = 0.035f;
    const float RunnerX = 0.42f;
    const float RunnerHalf = 0.145f;

    public static Rgba[] Draw(int size)
    {
        var pixels = new Rgba[size * size];
        var px = 1f / size;
        // Thin lines keep at least a pixel, so the track still reads at 16 px.
        var trackHalf = MathF.Max(TrackHalf, 0.75f * px);
        var runnerY = TrackY - trackHalf - RunnerHalf - 0.01f;
        var reflectionY = TrackY + trackHalf + RunnerHalf + 0.01f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vec((x + 0.5f) / size, (y + 0.5f) / size);
                var card = RoundedBox(p, new Vec(0.5f, 0.5f), new Vec(0.5f - Margin, 0.5f - Margin), Corner);
                var cardCover = Cover(card, px);
                if (cardCover <= 0f)
                {
                    continue;
                }

                var colour = p.Y < TrackY
                    ? Rgba.Lerp(SkyTop, SkyLow, Smooth(p.Y / TrackY))
                    : Rgba.Lerp(UnderHigh, UnderLow, Smooth((p.Y - TrackY) / (1f - TrackY)));

                // The reflection: the runner's ghost on the underside, outlined, as the inverted side shows it.
                var reflection = RoundedBox(p, new Vec(RunnerX, reflectionY), new Vec(RunnerHalf, RunnerHalf), 0.035f);
                var ring = MathF.Abs(reflection + MathF.Max(0.022f, 0.6f * px)) - MathF.Max(0.022f, 0.6f * px);
                colour = Rgba.Over(colour, Reflection, 0.55f * Cover(ring, px));
                colour = Rgba.Over(colour, Reflection, 0.18f * Cover(reflection, px));

                // The track: a bright bar from edge to edge, with a soft glow above and below.
                var bar = MathF.Abs(p.Y - TrackY) - trackHalf;
                colour = Rgba.Over(colour, Track, 0.35f * Glow(bar, 0.05f));
                colour = Rgba.Over(colour, Track, Cover(bar, px));

                // The runner: a glowing square standing on the track, with a hot core.
                var runner = RoundedBox(p, new Vec(RunnerX, runnerY), new Vec(RunnerHalf, RunnerHalf), 0.035f);
                colour = Rgba.Over(colour, Runner, 0.55f * Glow(runner, 0.07f));
                colour = Rgba.Over(colour, Runner, Cover(runner, px));
                var core = RoundedBox(p, new Vec(RunnerX, runnerY), new Vec(RunnerHalf * 0.45f, RunnerHalf * 0.45f), 0.02f);
                colour = Rgba.Over(colour, Core, Cover(core, px) * (size >= 24 ? 1f : 0.8f));

                // Speed streaks behind the runner, only where there are pixels enough to show them.
                if (size >= 32)
                {
                    for (var i = 0; i < 3; i++)
                    {
                        var sy = runnerY - RunnerHalf * 0.6f + i * RunnerHalf * 0.6f;
                        var streak = Segment(p, new Vec(0.10f + i * 0.03f, sy), new Vec(RunnerX - RunnerHalf - 0.04f, sy)) - 0.012f;
                        colour = Rgba.Over(colour, Runner, 0.5f * Cover(streak, px));
                    }
                }

                pixels[y * size + x] = colour with { A = cardCover };
            }
        }

        return pixels;
    }

    static float RoundedBox(Vec p, Vec centre, Vec half, float radius)
    {
        var qx = MathF.Abs(p.X - centre.X) - half.X + radius;
        var qy = MathF.Abs(p.Y - centre.Y) - half.Y + radius;
        var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    static float Segment(Vec p, Vec a, Vec b)
    {
        var bax = b.X - a.X;
        var bay = b.Y - a.Y;
        var h = Math.Clamp(((p.X - a.X) * bax + (p.Y - a.Y) * bay) / (bax * bax + bay * bay), 0f, 1f);
        var dx = p.X - a.X - bax * h;
        var dy = p.Y - a.Y - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>How much of a pixel a shape covers, from its signed distance at the pixel's centre.</summary>
    static float Cover(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    static float Glow(float distance, float reach) => distance <= 0f ? 1f : MathF.Exp(-distance / reach * 2.5f);

    static float Smooth(float t) => t * t * (3f - 2f * t);
}

readonly record struct Vec(float X, float Y);

/// <summary>A straight (not premultiplied) colour with channels from 0 to 1.</summary>
readonly record struct Rgba(float R, float G, float B, float A)
{
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Paints an opaque colour over another with the given coverage.</summary>
    public static Rgba Over(Rgba under, Rgba paint, float coverage) => Lerp(under, paint with { A = under.A }, Math.Clamp(coverage, 0f, 1f));

    public byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A minimal PNG writer: 8-bit RGBA, one IDAT, no ancillary chunks.</summary>
static class Png
{
    static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int size, Rgba[] pixels)
    {
        var raw = new byte[size * (size * 4 + 1)];
        for (var y = 0; y < size; y++)
        {
            var row = y * (size * 4 + 1);
            raw[row] = 0;
            for (var x = 0; x < size; x++)
            {
                var c = pixels[y * size + x];
                var o = row + 1 + x * 4;
                raw[o] = c.Channel(c.R);
                raw[o + 1] = c.Channel(c.G);
                raw[o + 2] = c.Channel(c.B);
                raw[o + 3] = c.Channel(c.A);
            }
        }

        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(raw);
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)size);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)size);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        for (var i = 0; i < 4; i++)
        {
            head[4 + i] = (byte)type[i];
        }

        s.Write(head);
        s.Write(data);
        var crc = 0xFFFFFFFFu;
        foreach (var b in head.AsSpan(4).ToArray().Concat(data))
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc ^ 0xFFFFFFFFu);
        s.Write(tail);
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}

/// <summary>Icon containers that hold PNG images as they are: Windows .ico and macOS .icns.</summary>
static class Containers
{
    public static byte[] Ico(int[] sizes, Dictionary<int, byte[]> pngs)
    {
        using var s = new MemoryStream();
        var header = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)sizes.Length);
        s.Write(header);
        var offset = 6 + 16 * sizes.Length;
        foreach (var size in sizes)
        {
            var entry = new byte[16];
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry.AsSpan(8), (uint)pngs[size].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry.AsSpan(12), (uint)offset);
            s.Write(entry);
            offset += pngs[size].Length;
        }

        foreach (var size in sizes)
        {
            s.Write(pngs[size]);
        }

        return s.ToArray();
    }

    public static byte[] Icns(Dictionary<int, byte[]> pngs)
    {
        // The element types that hold PNG data, with the pixel size of each (the @2x ones are Retina sizes).
        (string Type, int Size)[] elements =
        [
            ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
            ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
        ];
        using var body = new MemoryStream();
        foreach (var (type, size) in elements)
        {
            var head = new byte[8];
            for (var i = 0; i < 4; i++)
            {
                head[i] = (byte)type[i];
            }

            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), (uint)(8 + pngs[size].Length));
            body.Write(head);
            body.Write(pngs[size]);
        }

        var file = new byte[8 + body.Length];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }
}

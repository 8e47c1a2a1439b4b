using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Numerics;
using Raylib_cs;

namespace Kestrune.Desktop.Drawing;

/// <summary>
/// Baked fonts kept on disk, so that a later start uploads them instead of rasterising them.
/// The file is derived data: its key is a hash of everything the bake depends on (the face
/// files' bytes, the characters, the sizes, the padding and this format), and its body carries
/// a hash of its own. A file whose key differs is stale, one whose body does not match its hash
/// or does not parse is damaged; either way it is not used and the fonts are baked again.
/// The hashes guard against accidents, not attacks (XxHash128): a cryptographic one would load
/// the system's TLS library into the window for nothing, five megabytes of its memory.
/// </summary>
internal static class FontCache
{
    public const string FolderName = "cache";
    public const string FileName = "fonts.bin";
    // 3: bakes before it could hold glyphs of chance for characters a face lacks.
    // 4: pages packed by the game itself; XxHash128 instead of SHA-256.
    private const int FormatVersion = 4;
    private static readonly byte[] Magic = "KSFONTS\n"u8.ToArray();
    private const int HashSize = 16;
    internal const int HeaderSize = 8 + 4 + HashSize + 8 + HashSize;
    // Far more than any real bake; a larger length is damage, not something to allocate.
    private const long MaxBodyBytes = 256L << 20;

    /// <summary>The cache file of a data folder.</summary>
    public static string PathIn(string dataRoot) => Path.Combine(dataRoot, FolderName, FileName);

    /// <summary>What a bake of <paramref name="wanted"/> from <paramref name="faces"/> depends on, as one hash.</summary>
    public static byte[] Key(IEnumerable<int> wanted, BakedFonts.Faces faces) => Key(wanted, Digest(faces));

    /// <summary>The face files' part of the key, which can be worked out before the characters are known.</summary>
    public static byte[] Digest(BakedFonts.Faces faces)
    {
        var hash = new XxHash128();
        foreach (var face in new[] { faces.Latin, faces.OwnBold, faces.Cjk })
        {
            hash.Append(BitConverter.GetBytes(face?.Length ?? -1));
            if (face is not null) hash.Append(XxHash128.Hash(face));
        }
        return hash.GetHashAndReset();
    }

    /// <summary>The key from the faces' <see cref="Digest"/> and the characters.</summary>
    public static byte[] Key(IEnumerable<int> wanted, byte[] facesDigest)
    {
        var hash = new XxHash128();
        var word = new byte[4];
        void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(word, v);
            hash.Append(word);
        }
        Int(FormatVersion);
        Int(BakedFonts.Padding);
        Int(BakedFonts.TierPixels.Length);
        foreach (var p in BakedFonts.TierPixels) Int(p);
        hash.Append(facesDigest);
        var all = new SortedSet<int>(wanted);
        all.UnionWith(GlyphSet.Ascii());
        Int(all.Count);
        foreach (var cp in all) Int(cp);
        return hash.GetHashAndReset();
    }

    /// <summary>The cached fonts for <paramref name="key"/>, or null when the file is missing, stale or damaged.</summary>
    public static BakedFonts? TryRead(string path, byte[] key)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (file.Length < HeaderSize) return null;
            var header = new byte[HeaderSize];
            file.ReadExactly(header);
            if (!header.AsSpan(0, 8).SequenceEqual(Magic)) return null;
            if (BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(8)) != FormatVersion) return null;
            if (!header.AsSpan(12, HashSize).SequenceEqual(key)) return null;
            var length = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(12 + HashSize));
            if (length < 0 || length > MaxBodyBytes || length != file.Length - HeaderSize) return null;
            var body = new byte[length];
            file.ReadExactly(body);
            if (!XxHash128.Hash(body).AsSpan().SequenceEqual(header.AsSpan(20 + HashSize, HashSize))) return null;
            return Decode(body);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>Writes the file whole under a temporary name, then renames it: a reader sees the old file or the new one.</summary>
    public static void Write(string path, byte[] key, BakedFonts baked)
    {
        var body = Encode(baked);
        var header = new byte[HeaderSize];
        Magic.CopyTo(header, 0);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), FormatVersion);
        key.CopyTo(header, 12);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(12 + HashSize), body.Length);
        XxHash128.Hash(body).CopyTo(header, 20 + HashSize);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Two games starting at once may both write; each has a temporary file of its own.
        var temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(header);
                file.Write(body);
            }
            File.Move(temp, path, overwrite: true);
            RemoveLeftovers(path);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Temporary files of writes that never ended (the game was killed meanwhile). Only old ones:
    /// a young one may be another game's write in progress.
    /// </summary>
    private static void RemoveLeftovers(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        foreach (var file in Directory.EnumerateFiles(folder, Path.GetFileName(path) + ".*.tmp"))
        {
            try
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > LeftoverAge) File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(10);

    private static byte[] Encode(BakedFonts baked)
    {
        using var raw = new MemoryStream();
        using (var zip = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        using (var w = new BinaryWriter(zip))
        {
            w.Write(baked.Wanted.Count);
            foreach (var cp in baked.Wanted) w.Write(cp);
            w.Write(baked.Pages.Count);
            foreach (var page in baked.Pages)
            {
                w.Write(page.Width);
                w.Write(page.Height);
                w.Write(page.Alpha);
            }
            w.Write(baked.Tiers.Length);
            foreach (var tier in baked.Tiers)
            {
                w.Write(tier.Pixels);
                w.Write(tier.BuiltIn);
                WriteGlyphs(w, tier.Regular);
                WriteGlyphs(w, tier.Bold);
            }
            w.Write(baked.Notes.Count);
            foreach (var note in baked.Notes) w.Write(note);
        }
        return raw.ToArray();
    }

    private static void WriteGlyphs(BinaryWriter w, Dictionary<int, BakedGlyph> glyphs)
    {
        w.Write(glyphs.Count);
        foreach (var (cp, g) in glyphs)
        {
            w.Write(cp);
            w.Write(g.Page);
            w.Write(g.Latin);
            w.Write(g.Source.X);
            w.Write(g.Source.Y);
            w.Write(g.Source.Width);
            w.Write(g.Source.Height);
            w.Write(g.Offset.X);
            w.Write(g.Offset.Y);
            w.Write(g.Size.X);
            w.Write(g.Size.Y);
            w.Write(g.Advance);
        }
    }

    private static BakedFonts Decode(byte[] body)
    {
        using var zip = new ZLibStream(new MemoryStream(body), CompressionMode.Decompress);
        using var r = new BinaryReader(zip);
        var wanted = new SortedSet<int>();
        var count = Count(r, 0x110000);
        for (var i = 0; i < count; i++) wanted.Add(r.ReadInt32());
        var pages = new List<AtlasPage>();
        var pageCount = Count(r, 4096);
        for (var i = 0; i < pageCount; i++)
        {
            var width = Count(r, 16384);
            var height = Count(r, 16384);
            var alpha = new byte[width * height];
            r.BaseStream.ReadExactly(alpha);
            pages.Add(new AtlasPage(width, height, alpha));
        }
        var tierCount = Count(r, 64);
        if (tierCount != BakedFonts.TierPixels.Length) throw new InvalidDataException("the cache has other sizes");
        var tiers = new BakedTier[tierCount];
        for (var t = 0; t < tierCount; t++)
        {
            var tier = tiers[t] = new BakedTier(r.ReadInt32()) { BuiltIn = r.ReadBoolean() };
            if (tier.Pixels != BakedFonts.TierPixels[t]) throw new InvalidDataException("the cache has other sizes");
            ReadGlyphs(r, tier.Regular, pages);
            ReadGlyphs(r, tier.Bold, pages);
        }
        var baked = new BakedFonts(pages, tiers, wanted);
        var notes = Count(r, 100_000);
        for (var i = 0; i < notes; i++) baked.Notes.Add(r.ReadString());
        // Anything after the last field is not a file this code wrote.
        if (zip.ReadByte() != -1) throw new InvalidDataException("the cache has bytes past its end");
        return baked.Index();
    }

    private static void ReadGlyphs(BinaryReader r, Dictionary<int, BakedGlyph> into, List<AtlasPage> pages)
    {
        var count = Count(r, 0x110000);
        for (var i = 0; i < count; i++)
        {
            var cp = r.ReadInt32();
            var g = new BakedGlyph
            {
                Page = r.ReadInt32(),
                Latin = r.ReadBoolean(),
                Source = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
                Offset = new Vector2(r.ReadSingle(), r.ReadSingle()),
                Size = new Vector2(r.ReadSingle(), r.ReadSingle()),
                Advance = r.ReadSingle(),
            };
            // A glyph must lie on a page it names; a rectangle outside would draw other pixels.
            if (g.Page < 0 || g.Page >= pages.Count) throw new InvalidDataException("a glyph names no page");
            var page = pages[g.Page];
            if (!(g.Source.X >= 0 && g.Source.Y >= 0 && g.Source.X + g.Source.Width <= page.Width && g.Source.Y + g.Source.Height <= page.Height))
                throw new InvalidDataException("a glyph lies outside its page");
            if (!into.TryAdd(cp, g)) throw new InvalidDataException("a character is there twice");
        }
    }

    private static int Count(BinaryReader r, int max)
    {
        var n = r.ReadInt32();
        if (n < 0 || n > max) throw new InvalidDataException($"a count of {n}");
        return n;
    }
}

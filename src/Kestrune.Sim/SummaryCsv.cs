using System.Globalization;
using System.Text;
using Kestrune.Platform.Storage;

namespace Kestrune.Sim;

/// <summary>
/// summary.csv: one row per figure of each character and upgrade level, with what a later
/// comparison needs to tell a change from noise (the counts of a rate, the interval of a
/// quantile, the spread of a mean), and the policy and first seed of the batch.
/// </summary>
public static class SummaryCsv
{
    public const string FileName = "summary.csv";
    public const string Header = "character,character_name,upgrades,figure,kind,value,low,high,count,runs,sd,policy,seed,runs_per_group,upgrades_asked";
    /// <summary>A summary is a few thousand rows; anything far larger is not one.</summary>
    public const long MaxBytes = 16 << 20;

    private static readonly string[] Columns = Header.Split(',');

    public static void Write(string path, IReadOnlyList<SummaryRow> rows, BatchInfo info)
    {
        using var w = new StreamWriter(path, false, new UTF8Encoding(false));
        w.WriteLine(Header);
        foreach (var r in rows) w.WriteLine(Row(r, info));
    }

    public static string Row(SummaryRow r, BatchInfo info) => string.Join(',',
        Int(r.Character), RunCsv.Field(r.CharacterName), Int(r.Upgrades), RunCsv.Field(r.Figure), r.Kind.ToString().ToLowerInvariant(),
        Number(r.Value), Number(r.Low), Number(r.High), Int(r.Count), Int(r.Runs), Number(r.Sd),
        info.PolicyName, info.Seed.ToString(CultureInfo.InvariantCulture), Int(info.Runs), RunCsv.Field(info.Upgrades));

    private static string Int(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Number(double x) => x.ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the summary.csv of a result folder, as outside input: a regular file under the size
    /// cap, every row and field checked. A bad one is a <see cref="FormatException"/> naming the
    /// file, the line and the field; one that cannot be read an <see cref="IOException"/>.
    /// </summary>
    public static (List<SummaryRow> Rows, BatchInfo Info) Read(string folder)
    {
        var data = new DataFolder(folder);
        var path = data.PathOf(FileName);
        string text;
        try { text = data.ReadAllText(FileName, MaxBytes); }
        catch (FileNotFoundException) { throw new FileNotFoundException($"{path} does not exist: is {folder} a folder the simulator wrote with --out?", path); }
        catch (DecoderFallbackException) { throw new FormatException($"{path}: not UTF-8 text"); }
        return Parse(text, path);
    }

    public static (List<SummaryRow> Rows, BatchInfo Info) Parse(string text, string path)
    {
        var lines = text.Split('\n');
        if (lines[0].TrimEnd('\r') != Header) throw new FormatException($"{path}, line 1: not a summary of this simulator (the header should be '{Header}')");
        var rows = new List<SummaryRow>();
        BatchInfo? info = null;
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var at = $"{path}, line {i + 1}";
            var f = Fields(line, at);
            if (f.Count != Columns.Length) throw new FormatException($"{at}: {f.Count} fields, not {Columns.Length}");
            int IntAt(int c, int min = 0) =>
                int.TryParse(f[c], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min ? n
                : throw new FormatException($"{at}, field {Columns[c]}: '{f[c]}' is not a whole number of at least {min}");
            double NumberAt(int c) =>
                double.TryParse(f[c], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && double.IsFinite(x) ? x
                : throw new FormatException($"{at}, field {Columns[c]}: '{f[c]}' is not a number");
            if (!Enum.TryParse<FigureKind>(f[4], ignoreCase: true, out var kind) || !Enum.IsDefined(kind) || !char.IsLetter(f[4][0]))
                throw new FormatException($"{at}, field kind: '{f[4]}' is not one of count, rate, quantile, mean");
            if (f[3].Length == 0) throw new FormatException($"{at}, field figure: empty");
            if (!Enum.TryParse<PolicyKind>(f[11], ignoreCase: true, out var policy) || !Enum.IsDefined(policy) || f[11].Length == 0 || !char.IsLetter(f[11][0]))
                throw new FormatException($"{at}, field policy: '{f[11]}' is not a policy");
            if (!ulong.TryParse(f[12], NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                throw new FormatException($"{at}, field seed: '{f[12]}' is not a seed");
            var row = new SummaryRow(IntAt(0), f[1], IntAt(2), f[3], kind, NumberAt(5), NumberAt(6), NumberAt(7), IntAt(8), IntAt(9), NumberAt(10));
            if (row.Kind == FigureKind.Rate && row.Count > row.Runs)
                throw new FormatException($"{at}, field count: {row.Count} is more than its {row.Runs} runs");
            info ??= new BatchInfo(policy, f[14], seed, IntAt(13, 1));
            rows.Add(row);
        }
        if (info is null) throw new FormatException($"{path}: no figures below the header");
        return (rows, info.Value);
    }

    /// <summary>The fields of one line, with quoted fields as <see cref="RunCsv.Field"/> writes them.</summary>
    private static List<string> Fields(string line, string at)
    {
        var fields = new List<string>();
        var field = new StringBuilder();
        var i = 0;
        while (true)
        {
            field.Clear();
            if (i < line.Length && line[i] == '"')
            {
                i++;
                while (true)
                {
                    if (i >= line.Length) throw new FormatException($"{at}: a quoted field does not end");
                    if (line[i] == '"')
                    {
                        if (i + 1 < line.Length && line[i + 1] == '"') { field.Append('"'); i += 2; continue; }
                        i++;
                        break;
                    }
                    field.Append(line[i++]);
                }
                if (i < line.Length && line[i] != ',') throw new FormatException($"{at}: text after a quoted field");
            }
            else
            {
                while (i < line.Length && line[i] != ',') field.Append(line[i++]);
            }
            fields.Add(field.ToString());
            if (i >= line.Length) return fields;
            i++;
        }
    }
}

using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Korvane.DirtyDataEditor;
using Korvane.Formulas;
using Korvane.Numerics;

namespace Korvane.Bench.DirtyData;

[DDEObject]
public sealed class BenchMineralDef
{
    [DDE("key")] public string key = string.Empty;
    [DDE("name", null)] public string? name;
    [DDE("health", 1)] public int health;
    [DDE("weight", 1)] public float weight;
    [DDE("price", 0)] public BigDouble price;
    [DDE("attack", "mining")] public string attack = string.Empty;
    [DDE("enabled", true)] public bool enabled;
    [DDE("cost", null)] public FormulaBigDouble? cost;
    [DDE("tags", DDE.Empty)] public List<string> tags = null!;
    [DDE("levels", DDE.Empty)] public List<int> levels = null!;
    [DDE("reward", null)] public BenchRewardDef? reward;
    [DDE("drops", DDE.Empty)] public List<BenchDropDef> drops = null!;
}

[DDEObject]
public sealed class BenchRewardDef
{
    [DDE("coins", 0)] public long coins;
    [DDE("chance", 1.0)] public double chance;
}

[DDEObject]
[DDEBase("type")]
public class BenchDropDef
{
    [DDE("type")] public string type = string.Empty;
    [DDE("amount", 1)] public int amount;
}

[DDEObject]
[DDEImpl(typeof(BenchDropDef), "currency")]
public sealed class BenchCurrencyDropDef : BenchDropDef
{
    [DDE("currency")] public string currency = string.Empty;
}

[DDEObject]
[DDEImpl(typeof(BenchDropDef), "broken_card")]
public sealed class BenchCardDropDef : BenchDropDef
{
    [DDE("card", null)] public string? card;
}

/// <summary>
/// Definition parse throughput over a generated collection of about 4 MB, once in the bracket form
/// and once in the record form (the same records). The MB/s column divides the text size by the mean.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ThroughputConfig))]
[SimpleJob(RunStrategy.Throughput, warmupCount: 3, iterationCount: 15)]
public class DirtyDataParseBench
{
    public const int Records = 8000;

    private static readonly Lazy<(string Bracket, string Record)> Texts = new(Generate);

    private string bracket = string.Empty;
    private string record = string.Empty;

    public static long SizeInBytes(string benchmark) =>
        Encoding.UTF8.GetByteCount(benchmark == nameof(BracketForm) ? Texts.Value.Bracket : Texts.Value.Record);

    [GlobalSetup]
    public void Setup()
    {
        DirtyDataSetup.RegisterDefaultValue();
        (bracket, record) = Texts.Value;
        if (DirtyDataParser.ParseList<BenchMineralDef>(bracket).Count != Records || DirtyDataParser.ParseList<BenchMineralDef>(record).Count != Records)
        {
            throw new InvalidOperationException("generated texts do not parse into every record");
        }
    }

    [Benchmark(Baseline = true)]
    public int BracketForm() => DirtyDataParser.ParseList<BenchMineralDef>(bracket).Count;

    [Benchmark]
    public int RecordForm() => DirtyDataParser.ParseList<BenchMineralDef>(record).Count;

    private static (string, string) Generate()
    {
        var bracketText = new StringBuilder("[\n");
        var recordText = new StringBuilder();
        var random = new Random(12345);
        for (var i = 0; i < Records; i++)
        {
            var fields = new List<(string Key, string Value)>
            {
                ("key", $"\"mineral_{i}\""),
                ("name", $"\"MINERAL_NAME_{i} \\\"deep\\\" ore\""),
                ("health", (random.Next(1, 100000) * (i % 3 == 0 ? -1 : 1)).ToString(CultureInfo.InvariantCulture)),
                ("weight", (random.NextDouble() * 100).ToString("0.###", CultureInfo.InvariantCulture)),
                ("price", i % 2 == 0 ? $"\"{random.Next(1, 9)}.5E+{random.Next(10, 300)}\"" : (random.NextDouble() * 1e6).ToString("0.00", CultureInfo.InvariantCulture)),
                ("attack", "\"digging\""),
                ("enabled", i % 5 == 0 ? "false" : "true"),
                ("cost", "\"100*1.15^level\""),
                ("tags", "[\"rare\", \"biome_2\", \"shiny\"]"),
                ("levels", "[1, 2, 3, 5, 8, 13, 21, 34]"),
                ("reward", $"{{coins: {random.Next()}, chance: 0.25}}"),
                ("drops", $"[{{type: \"currency\", currency: \"gold\", amount: {random.Next(1, 50)}}}, {{type: \"broken_card\", card: \"card_{i % 40}\"}}]"),
            };

            bracketText.Append("  {\n");
            foreach (var (key, value) in fields)
            {
                bracketText.Append("    ").Append(key).Append(": ").Append(value).Append(",\n");
            }

            bracketText.Append("  },\n");

            recordText.Append("--- ").Append(i).Append('\n');
            foreach (var (key, value) in fields)
            {
                recordText.Append(key).Append(": ").Append(value).Append('\n');
            }

            recordText.Append("# end of record\n\n");
        }

        bracketText.Append("]\n");
        return (bracketText.ToString(), recordText.ToString());
    }

    private sealed class ThroughputConfig : ManualConfig
    {
        public ThroughputConfig() => AddColumn(new ThroughputColumn());
    }

    private sealed class ThroughputColumn : IColumn
    {
        public string Id => "DirtyDataThroughput";

        public string ColumnName => "MB/s";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => "Text size in MB (UTF-8) parsed per second";

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            if (mean is not > 0)
            {
                return "-";
            }

            var bytes = SizeInBytes(benchmarkCase.Descriptor.WorkloadMethod.Name);
            var text = (bytes / 1e6 / (mean.Value / 1e9)).ToString("0.0", CultureInfo.InvariantCulture);
            return text + " (" + (bytes / 1e6).ToString("0.00", CultureInfo.InvariantCulture) + " MB)";
        }
    }
}

/*
 * Tests the configuration service from the master database up to typed reads. ConfigTests builds a
 * common database from JSON rows, registers it through ContainerService and reads values by hashed
 * name; it also merges ConfigSetting objects directly. DemoMasterConfigTests takes the longer
 * path, packing the encrypted demo database into an AssetWorld and loading it through
 * DataModelContainerFactory. Both classes work on static state such as the service locator, so
 * they share one xUnit collection, whose tests do not run in parallel, and clean up in Dispose.
 */
using System.Globalization;
using System.Text;
using Platform.Assets.Bundles;
using Zorv.Core.Assets;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Data.Formats;
using Zorv.Data.Master;
using Zorv.Data.Model;
using Zorv.Tests.Core.Assets;
using Zorv.Tests.Data;
using CommonDatabase = Zorv.Data.Master.Common.MemoryDatabase;

namespace Zorv.Tests.Core.Config;

[Collection(KernelCollection.Name)]
public sealed class ConfigTests : IDisposable
{
    /// <summary>
    /// Each row serves a case in the tests below. A column left out differs from an empty one:
    /// EmptyProd has an empty ValueProd, while NullText has no value at all.
    /// </summary>
    private const string Rows = """
    {
      "Config": [
        { "Name": "Plain", "Value": "7" },
        { "Name": "ProdWins", "Value": "1", "ValueDev": "9", "ValueStg": "8", "ValueProd": "2" },
        { "Name": "EmptyProd", "Value": "set", "ValueProd": "" },
        { "Name": "NullText" },
        { "Name": "Spaced", "Value": " 42 " },
        { "Name": "Negative", "Value": "-0.5" },
        { "Name": "Half", "Value": "4.5" },
        { "Name": "Thousands", "Value": "1,234.5" },
        { "Name": "Exp", "Value": "1e3" },
        { "Name": "Upper", "Value": "TRUE" },
        { "Name": "SpacedFalse", "Value": " false " },
        { "Name": "One", "Value": "1" },
        { "Name": "Huge", "Value": "1e40" },
        { "Name": "Big", "Value": "3000000000" },
        { "Name": "Hex", "Value": "0x10" }
      ]
    }
    """;

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the test replaces it.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly KernelWorld _kernel = new();

    public ConfigTests()
    {
        TestData.Setup();
        // A culture that writes 0,5 and groups with dots: the values must not be read with it.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        // DeploymentValues is static and would carry over into later tests unless emptied here.
        Zorv.Core.Config.Config.DeploymentValues = new Dictionary<string, string>();
        _kernel.Dispose();
    }

    private static IConfig Load(string rows)
    {
        // The config is created without arguments and gets its rows through the service locator,
        // so the container has to be registered first.
        ServiceLocator.Add<IDataModelContainer>(new ContainerService(new CommonDatabase(MasterDatabaseWriter.BuildCommon(rows))));
        return ServiceLocator.Add(ConfigFactory.Create());
    }

    private static long H(string name) => HashUtils.Create(name);

    [Fact]
    public void Texts_take_the_production_value_first_and_absent_keys_give_the_default()
    {
        var config = Load(Rows);
        Assert.Equal("7", config.GetStr(H("Plain"), "def"));
        // ValueProd gives 2, ahead of Value 1, ValueDev 9 and ValueStg 8. Plain has no ValueProd
        // and falls back to Value.
        Assert.Equal("2", config.GetStr(H("ProdWins"), "def"));
        // An empty production text still counts as set and hides the Value "set".
        Assert.Equal("", config.GetStr(H("EmptyProd"), "def"));
        // The default covers only absent keys. This row exists, so its null text comes back
        // instead of "def".
        Assert.Null(config.GetStr(H("NullText"), "def"));
        Assert.True(config.IsConfigValueEnable(H("NullText")));
        // Names are hashed with their case, so "plain" does not find the row "Plain".
        Assert.False(config.IsConfigValueEnable(H("plain")));
        Assert.Equal("def", config.GetStr(H("plain"), "def"));
        Assert.Equal((5, 2.5f, true), (config.GetInt(H("Absent"), 5), config.GetFloat(H("Absent"), 2.5f), config.GetBool(H("Absent"), true)));
    }

    [Fact]
    public void Deployment_values_replace_or_add_to_the_table()
    {
        Zorv.Core.Config.Config.DeploymentValues = new Dictionary<string, string> { ["Plain"] = "8", ["New"] = "http://127.0.0.1:5000" };
        var config = Load(Rows);
        // Plain goes from 7 in the table to 8, New exists only in the deployment values, and
        // ProdWins, which they do not mention, keeps its table value.
        Assert.Equal(8, config.GetInt(H("Plain"), 0));
        Assert.Equal("http://127.0.0.1:5000", config.GetStr(H("New"), null));
        Assert.Equal("2", config.GetStr(H("ProdWins"), "def"));
    }

    [Fact]
    public void Typed_reads_parse_in_the_invariant_culture_and_bad_texts_are_errors()
    {
        var config = Load(Rows);
        Assert.Equal(42, config.GetInt(H("Spaced"), 0));
        Assert.Equal(7, config.GetInt(H("Plain"), 0));
        Assert.Equal(-0.5f, config.GetFloat(H("Negative"), 0));
        // Under the test culture the dot is a group separator, so a culture-bound parse would read
        // 4.5 as 45.
        Assert.Equal(4.5f, config.GetFloat(H("Half"), 0));
        Assert.Equal(1234.5f, config.GetFloat(H("Thousands"), 0));
        Assert.Equal(1000f, config.GetFloat(H("Exp"), 0));
        Assert.True(config.GetBool(H("Upper"), false));
        Assert.False(config.GetBool(H("SpacedFalse"), true));

        (string Key, Action<long> Read, Type Error)[] failures =
        [
            ("Half", k => config.GetInt(k, 0), typeof(FormatException)),
            ("EmptyProd", k => config.GetInt(k, 0), typeof(FormatException)),
            ("NullText", k => config.GetInt(k, 0), typeof(FormatException)),
            ("Hex", k => config.GetInt(k, 0), typeof(FormatException)),
            ("Big", k => config.GetInt(k, 0), typeof(OverflowException)),
            ("Huge", k => config.GetFloat(k, 0), typeof(OverflowException)),
            ("EmptyProd", k => config.GetFloat(k, 0), typeof(FormatException)),
            ("One", k => config.GetBool(k, false), typeof(FormatException)),
            ("NullText", k => config.GetBool(k, false), typeof(FormatException)),
        ];
        // The listed texts must raise an error even though a default is passed. Half and Hex are
        // not whole decimal numbers, Big exceeds the int maximum of 2147483647, and One shows that
        // "1" is not accepted as a bool. For Huge, float.Parse alone would return infinity on
        // current .NET, yet an OverflowException is required.
        foreach (var (key, read, error) in failures)
        {
            var thrown = Record.Exception(() => read(H(key)));
            // The type must match exactly, since a derived exception would not equal it, and the
            // message names the key that failed.
            Assert.True(thrown?.GetType() == error, $"{key}: expected {error.Name}, got {thrown?.GetType().Name ?? "no error"}");
        }
    }

    [Fact]
    public void Merging_settings_updates_values_by_name_and_appends_new_names()
    {
        var dev = new ConfigSettingValue.EnvValue { Env = ConfigEnv.DEV, Value = "d" };
        var mine = new ConfigSetting { ValueList = [new() { Name = "A", Comment = "mine", Value = "1" }, new() { Name = "B", Value = "2" }] };
        var other = new ConfigSetting { ValueList = [new() { Name = "A", Comment = "theirs", Value = "10", EnvValues = [dev] }, new() { Name = "C", Value = "3" }] };
        // Merging null is allowed and leaves the list as it was.
        mine.RewriteAndMarge(null);
        mine.RewriteAndMarge(other);
        Assert.Equal(["A", "B", "C"], mine.ValueList.Select(v => v.Name));
        // For a name in both lists the value comes from the other setting, 10 over 1, while the
        // comment stays "mine".
        Assert.Equal(("mine", "10"), (mine.ValueList[0].Comment, mine.ValueList[0].Value));
        Assert.Same(dev, Assert.Single(mine.ValueList[0].EnvValues));
        // Appended entries are the same objects, not copies, so both settings share C afterwards.
        Assert.Same(other.ValueList[1], mine.ValueList[2]);
    }
}

/// <summary>The configuration service over the master database built from the demo rows in content/MasterData.</summary>
[Collection(KernelCollection.Name)]
public sealed class DemoMasterConfigTests : IDisposable
{
    private readonly AssetWorld _world;

    public DemoMasterConfigTests()
    {
        TestData.Setup();
        // The asset addresses and types must be the ones the container factory asks for, as it
        // loads the databases and the constants through AddressableUtil.
        var assets = MasterDatabaseWriter.BuildEncrypted(MasterDataFolder())
            .Select(f => new ContentAsset("Local/MasterData/" + f.FileName, "bytes", "master", f.Bytes, []))
            .Append(new ContentAsset("Local/Const/AppConstSettings.asset", "data:AppConstSettings", "const",
                Encoding.UTF8.GetBytes("""{ "appVersion": "1.0.0" }"""), []));
        _world = new AssetWorld(assets);
        // Registers the loader for the "data:AppConstSettings" asset type, which has to happen
        // before a test creates the container.
        _world.Assets.Loaders.RegisterDataAsset<AppConstSettings>("AppConstSettings");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// CallerFilePath puts in this source file's path at compile time. Four levels up from
    /// tests/Zorv.Tests/Core/Config is the repository root, so moving the file to another depth
    /// breaks the lookup.
    /// </summary>
    private static string MasterDataFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../../content/MasterData"));

    [Fact]
    public void The_config_service_reads_the_demo_frame_rate_and_every_key_from_the_built_database()
    {
        ServiceLocator.Add<IDataModelContainer>(DataModelContainerFactory.Create());
        var config = ServiceLocator.Add(ConfigFactory.Create());

        // The defaults passed here and below differ from the expected values, so a missing row
        // cannot pass unnoticed.
        Assert.Equal(60, config.GetInt(HashUtils.Create(ConfigKeys.FrameRate), 0));
        Assert.Equal(640f, config.GetFloat(HashUtils.Create(ConfigKeys.DesignWidth), 0));
        Assert.False(config.GetBool(HashUtils.Create(ConfigKeys.IsBasicEnable), true));
        Assert.All(ConfigKeys.All, key => Assert.True(config.IsConfigValueEnable(HashUtils.Create(key)), key));
        // Loading the databases must leave no asset handle cached.
        Assert.Equal(0, AddressableUtil.CachedAssetHandleCount);
    }
}

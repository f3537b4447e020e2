using Platform.Tables;

namespace Zorv.Data.Master;

/// <summary>A configuration value by the name hash of its key; <see cref="ValueProd"/> wins over <see cref="Value"/> when present.</summary>
[TableName("Config")]
[DataTypeName("zorv.Infrastructure.DataModel.ConfigValue")]
public sealed class ConfigValue
{
    /// <summary>The key: the name hash of the row's name.</summary>
    public long Name { get; set; }

    public string? Value { get; set; }

    public string? ValueDev { get; set; }

    public string? ValueStg { get; set; }

    public string? ValueProd { get; set; }
}

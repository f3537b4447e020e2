/*
 * Declares, for each master record type, which map keys it has and how each key reads from and
 * writes to a property. The field lists go to NameKeyedFormatter, which writes them in the listed
 * order but finds them by name when reading. Reordering fields therefore still reads old data,
 * while changing a key text makes the old key unknown, so it is skipped and the property keeps its
 * default.
 */
using Zorv.Data.Master;

namespace Zorv.Data.Formats;

/// <summary>
/// Keys may be missing or out of step: in a map of Name then ValueDev, the second key fails against
/// Value at position 1, is found by the scan, and the other texts keep their defaults.
/// </summary>
public sealed class ConfigValueFormatter() : NameKeyedFormatter<ConfigValue>(
    RecordField<ConfigValue>.Int64("Name", r => r.Name, (r, v) => r.Name = v),
    RecordField<ConfigValue>.Value<string?>("Value", r => r.Value, (r, v) => r.Value = v),
    RecordField<ConfigValue>.Value<string?>("ValueDev", r => r.ValueDev, (r, v) => r.ValueDev = v),
    RecordField<ConfigValue>.Value<string?>("ValueStg", r => r.ValueStg, (r, v) => r.ValueStg = v),
    RecordField<ConfigValue>.Value<string?>("ValueProd", r => r.ValueProd, (r, v) => r.ValueProd = v));

/// <summary>
/// Address may be nil and becomes null, but Id is read as a plain integer, so a nil there fails the
/// read.
/// </summary>
public sealed class DefaultDialogFormatter() : NameKeyedFormatter<DefaultDialog>(
    RecordField<DefaultDialog>.Int64("Id", r => r.Id, (r, v) => r.Id = v),
    RecordField<DefaultDialog>.Value<string?>("Address", r => r.Address, (r, v) => r.Address = v));

public sealed class DefaultFadeFormatter() : NameKeyedFormatter<DefaultFade>(
    RecordField<DefaultFade>.Int64("Id", r => r.Id, (r, v) => r.Id = v),
    RecordField<DefaultFade>.Value<string?>("Address", r => r.Address, (r, v) => r.Address = v));

public sealed class DefaultLoadingFormatter() : NameKeyedFormatter<DefaultLoading>(
    RecordField<DefaultLoading>.Int64("Id", r => r.Id, (r, v) => r.Id = v),
    RecordField<DefaultLoading>.Value<string?>("Address", r => r.Address, (r, v) => r.Address = v));

public sealed class DefaultNotificationFormatter() : NameKeyedFormatter<DefaultNotification>(
    RecordField<DefaultNotification>.Int64("Id", r => r.Id, (r, v) => r.Id = v),
    RecordField<DefaultNotification>.Value<string?>("Address", r => r.Address, (r, v) => r.Address = v));

public sealed class DefaultTapEffectFormatter() : NameKeyedFormatter<DefaultTapEffect>(
    RecordField<DefaultTapEffect>.Int64("Id", r => r.Id, (r, v) => r.Id = v),
    RecordField<DefaultTapEffect>.Value<string?>("Address", r => r.Address, (r, v) => r.Address = v));

public sealed class DialogMessageFormatter() : NameKeyedFormatter<DialogMessage>(
    RecordField<DialogMessage>.Int64("Id", r => r.Id, (r, v) => r.Id = v),
    RecordField<DialogMessage>.Value<string?>("Title", r => r.Title, (r, v) => r.Title = v),
    RecordField<DialogMessage>.Value<string?>("Description", r => r.Description, (r, v) => r.Description = v),
    RecordField<DialogMessage>.Value<string?>("Decision", r => r.Decision, (r, v) => r.Decision = v),
    RecordField<DialogMessage>.Value<string?>("Cancel", r => r.Cancel, (r, v) => r.Cancel = v));

/// <summary>
/// SaveName is an integer key, not a text. Version must fit 32 bits: 2147483648 fails the read
/// instead of wrapping.
/// </summary>
public sealed class SaveFileVersionFormatter() : NameKeyedFormatter<SaveFileVersion>(
    RecordField<SaveFileVersion>.Int64("SaveName", r => r.SaveName, (r, v) => r.SaveName = v),
    RecordField<SaveFileVersion>.Int32("Version", r => r.Version, (r, v) => r.Version = v));

/// <summary>
/// Keys match byte for byte, so "id" would be skipped and Id left at its default.
/// </summary>
public sealed class ProjDummyFormatter() : NameKeyedFormatter<ProjDummy>(
    RecordField<ProjDummy>.Int64("Id", r => r.Id, (r, v) => r.Id = v),
    RecordField<ProjDummy>.Value<string?>("Value", r => r.Value, (r, v) => r.Value = v));

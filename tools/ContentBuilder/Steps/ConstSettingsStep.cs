/*
 * Validates the constant settings JSON and adds it to the built-in content at a fixed address. The
 * parsed object serves only as a check: the bytes stored are the ones read from the source.
 */
using System.Text.Json;
using Zorv.Data.Model;

namespace ContentBuilder.Steps;

/// <summary>The app's constant settings, "Local/Const/AppConstSettings.asset", a data asset that must name the app version.</summary>
public sealed class ConstSettingsStep : IContentStep
{
    public const string Source = "Local/Const/AppConstSettings.json";
    public const string Address = "Local/Const/" + DataModelContainer.ProjConstDataSettingsName;
    public const string AssetType = Platform.Assets.Loading.AssetLoaderRegistry.DataTypePrefix + nameof(AppConstSettings);

    public string Name => "constant settings";

    public void Build(ContentBuildContext context)
    {
        var bytes = context.ReadSource(Source);
        AppConstSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<AppConstSettings>(bytes);
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{context.SourcePath(Source)}: {e.Message}", e);
        }
        // The null-conditional covers a source holding just the JSON literal null, which
        // deserializes to null without an exception and so fails here like a blank version.
        if (string.IsNullOrWhiteSpace(settings?.appVersion))
            throw new ContentBuildException($"{context.SourcePath(Source)}: \"appVersion\" must be a non-empty text");
        context.AddAsset(ContentTarget.BuiltIn, Address, AssetType, "local_const", bytes);
    }
}

/*
 * Feeds the build one bad source at a time and checks that it stops with a ContentBuildException
 * naming the step and the file, and leaves the earlier output alone. Each row of Cases is laid
 * over a small valid content tree in a temporary folder, so the failure comes from that file. A
 * marker text in place of the built-in catalog shows whether the output was touched.
 */
using ContentBuilder.Steps;

namespace ContentBuilder.Tests;

public sealed class StepFailureTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("content-fail-").FullName;

    /// <summary>
    /// This class does not take the BuiltContent fixture, so it sets the key itself. Both use
    /// TestKey, so it does not matter which of them runs first.
    /// </summary>
    public StepFailureTests() => Zorv.Core.Crypto.EncryptionUtil.SetKey(BuiltContent.TestKey);

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// A row is the file's path below the content folder, its text and the step name expected in
    /// the message. Not every text is malformed: Notes.json holds valid JSON, and the Panel rows
    /// are well formed but point to a sprite that no source provides.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "Templates/Local/Bad.prefab.json", """{ "objects": [ { "components": [ { "type": "System.IO.File" } ] } ] }""", "templates" },
        { "Templates/Local/Bad.prefab.json", """{ "objects": [ { "nam": "typo" } ] }""", "templates" },
        { "Templates/Local/Notes.json", "{}", "templates" },
        { "Templates/Local/Panel.prefab.json", """{ "objects": [ { "transform": { "rect": {} }, "components": [ { "type": "Platform.Engine.UI.Image", "fields": { "Sprite": { "asset": "Local/Typo.png" } } } ] } ] }""", "templates" },
        { "Templates/Local/Panel.prefab.json", """{ "objects": [ { "transform": { "rect": {} }, "components": [ { "type": "Platform.Engine.UI.Image", "fields": { "Sprite": { "asset": "Local/Typo.png[frame]" } } } ] } ] }""", "templates" },
        { "MasterData/ZorvComMasterDB.json", """{ "Nope": [] }""", "master databases" },
        { "MasterData/ZorvComMasterDB.json", """{ "Config": [ { "Name": "A" }, { "Name": "A" } ] }""", "master databases" },
        { "Local/Const/AppConstSettings.json", """{ "appVersion": "" }""", "constant settings" },
        { "Local/Const/AppConstSettings.json", """{ "appVersion": """, "constant settings" },
        { "Demo/assets.json", """{ "assets": [ { "file": "x.txt" } ] }""", "asset manifests" },
        { "Templates/Local/Demo/panel.png.sheet.json", """{ "sprites": [ { "name": "a", "rect": [16, 16, 32, 8] } ] }""", "sprites" },
        { "Templates/Local/Broken.png", "not a png", "sprites" },
        { "Templates/Local/Open.anim.json", """{ "curves": [ { "property": "localScale.q", "keys": [] } ] }""", "animation clips" },
        { "Templates/Local/Open.anim.json", """{ "events": [ { "time": 0 } ] }""", "animation clips" },
        { "Templates/Local/Fade.timeline.json", """{ "tracks": [ { "type": "Activaton", "name": "Cover" } ] }""", "timelines" },
        { "Templates/Local/Gray.mat.json", """{ "shader": "Sepia" }""", "materials" },
        { "Templates/Local/Wave.glsl", "void main() {}", "shaders" },
        { "Templates/Local/Digits.font.json", """{ "source": "Local/Mono.ttf" }""", "fonts" },
        { "Templates/Local/Mono.ttf", "no font", "font files" },
        { "Templates/Local/Dialog.controller.json", """{ "layers": [ { "states": [], "transitions": [ { "to": "Open" } ] } ] }""", "animator controllers" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_source_fails_the_build_naming_the_step_and_the_file_and_keeps_the_last_output(string file, string text, string step)
    {
        var content = Path.Combine(root, "content");
        Write(Path.Combine(content, "MasterData", "ZorvComMasterDB.json"), "{}");
        Write(Path.Combine(content, "MasterData", "ProjMasterDB.json"), "{}");
        Write(Path.Combine(content, "Local", "Const", "AppConstSettings.json"), """{ "appVersion": "1.0.0" }""");
        Directory.CreateDirectory(Path.Combine(content, "Templates", "Local", "Demo"));
        // The case panel.png.sheet.json describes this image, so the real one has to lie beside
        // it.
        File.Copy(Path.Combine(BuiltContent.ContentRoot(), "Templates", "Local", "Demo", "panel.png"), Path.Combine(content, "Templates", "Local", "Demo", "panel.png"));
        // Has to come after the valid files: for ZorvComMasterDB.json and AppConstSettings.json
        // the case overwrites one of them, for the others it adds a file.
        Write(Path.Combine(content, file), text);
        var output = Path.Combine(root, "out");
        var earlier = Path.Combine(output, ContentBuild.BuiltInFolder, "catalog.json");
        Write(earlier, "earlier build");

        // Assert.Throws accepts this exact type alone, so a JSON or I/O exception that escapes a
        // step unwrapped fails the test.
        var error = Assert.Throws<ContentBuildException>(() => ContentBuild.Run(content, output, "1.0.0",
            [new ManifestStep(), new MasterDataStep(), new ConstSettingsStep(), new Documents.SpriteStep(), Documents.ContentDocuments.Shaders, Documents.ContentDocuments.FontFiles, new TemplateStep(), .. Documents.ContentDocuments.All], TextWriter.Null));

        Assert.StartsWith($"step '{step}': ", error.Message);
        Assert.Contains(Path.Combine(content, file), error.Message);
        // The marker survives only if the build fails before it replaces the built-in catalog.
        Assert.Equal("earlier build", File.ReadAllText(earlier));
    }

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}

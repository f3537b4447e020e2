/*
 * Checks that MasterDatabaseWriter turns authored JSON rows into databases the production reader
 * can open. One test builds the encrypted files from the repository's content folder, decrypts
 * them and looks up rows by the hash of their names. The others pass JSON text straight to
 * BuildCommon to check ordering, repeatability and the errors reported for bad input.
 */
using Zorv.Core.Hash;
using Zorv.Data.Formats;
using Zorv.Data.Master;
using CommonDatabase = Zorv.Data.Master.Common.MemoryDatabase;
using ProjectDatabase = Zorv.Data.Master.Project.MemoryDatabase;

namespace Zorv.Tests.Data.Master;

public class MasterDatabaseWriterTests
{
    public MasterDatabaseWriterTests() => TestData.Setup();

    /// <summary>
    /// The compiler fills in the path of this source file when the argument is omitted. Four steps
    /// up from its folder lead to the repository root, so moving the file to another depth, or
    /// running without the source tree, breaks the lookup.
    /// </summary>
    private static string ContentFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../../content/MasterData"));

    [Fact]
    public void Demo_rows_build_databases_the_reader_opens()
    {
        var files = MasterDatabaseWriter.BuildEncrypted(ContentFolder());
        // The order matters: below, index 0 is opened as the common database and index 1 as the
        // project one.
        Assert.Equal(["ZorvComMasterDB.bytes", "ProjMasterDB.bytes"], files.Select(f => f.FileName));

        var common = new CommonDatabase(EncryptedDataFile.DecryptRaw(files[0].Bytes));
        Assert.Equal("60", common.ConfigValueTable.FindByName(HashUtils.Create("FrameRate")).Value);
        Assert.Equal("$/Root/Title", common.ConfigValueTable.FindByName(HashUtils.Create("InitState")).Value);
        Assert.False(common.Validate().IsValidationFailed);
        Assert.Equal(1, common.SaveFileVersionTable.FindBySaveName(HashUtils.Create("ApplicationState")).Version);
        Assert.Equal(1, common.SaveFileVersionTable.FindBySaveName(HashUtils.Create("DownloadAssetVersion")).Version);
        // The literal text [[0]] has to come through the build unchanged.
        Assert.Contains("[[0]]", common.DialogMessageTable.FindById(HashUtils.Create("ConfirmDownloadSize")).Description);
        foreach (var message in new[] { "NetWorkError", "FatalError", "DisableBackButton", "CacheClear", "ExecuteCacheClear" })
            Assert.True(common.DialogMessageTable.TryFindById(HashUtils.Create(message), out _), message);
        // FindById throws for a missing key, so this loop checks both that the row exists and that
        // it has an address.
        foreach (var kind in new[] { "Alert", "Confirm", "FatalError" })
            Assert.NotNull(common.DefaultDialogTable.FindById(HashUtils.Create(kind)).Address);
        Assert.Equal(2, common.DefaultFadeTable.Count);
        Assert.Equal(2, common.DefaultLoadingTable.Count);
        Assert.NotNull(common.DefaultNotificationTable.FindById(HashUtils.Create("Notification")));
        Assert.NotNull(common.DefaultTapEffectTable.FindById(HashUtils.Create("Basic")));
        Assert.Equal(1, new ProjectDatabase(EncryptedDataFile.DecryptRaw(files[1].Bytes)).ProjDummyTable.Count);
    }

    /// <summary>
    /// Building twice from the same text must give identical bytes. The empty ValueProd must stay
    /// an empty text and not turn into null, and an empty array must give an empty table.
    /// </summary>
    [Fact]
    public void Output_is_deterministic_and_sorted_by_signed_key()
    {
        const string rows = """{"Config":[{"Name":"b","Value":"1"},{"Name":"FrameRate","Value":"60","ValueProd":""}],"SveFileVersion":[]}""";
        var bytes = MasterDatabaseWriter.BuildCommon(rows);
        Assert.Equal(bytes, MasterDatabaseWriter.BuildCommon(rows));
        var db = new CommonDatabase(bytes);
        var keys = db.ConfigValueTable.All.Select(x => x.Name).ToArray();
        Assert.Equal(keys.Order(), keys);
        Assert.Equal("", db.ConfigValueTable.FindByName(HashUtils.Create("FrameRate")).ValueProd);
        Assert.Equal(0, db.SaveFileVersionTable.Count);
    }

    /// <summary>
    /// Each row holds one mistake and a fragment of the message it must cause: unknown table,
    /// misspelt member, duplicate key, missing key, wrong value types, and wrong JSON shapes.
    /// Assert.Throws matches the exact type, so a parser exception leaking out in place of
    /// FormatException would fail.
    /// </summary>
    [Theory]
    [InlineData("""{"Confg":[]}""", "Unknown master table")]
    [InlineData("""{"Config":[{"Name":"a","Valeu":"1"}]}""", "unknown member \"Valeu\"")]
    [InlineData("""{"Config":[{"Name":"a"},{"Name":"a"}]}""", "same key")]
    [InlineData("""{"Config":[{"Value":"1"}]}""", "has no Name")]
    [InlineData("""{"Config":[{"Name":"a","Value":1}]}""", "must be a text")]
    [InlineData("""{"SveFileVersion":[{"SaveName":"a","Version":"1"}]}""", "32-bit integer")]
    [InlineData("""{"Config":{}}""", "must be an array")]
    [InlineData("""[]""", "JSON object")]
    public void Authoring_mistakes_are_reported(string rows, string message)
    {
        var error = Assert.Throws<FormatException>(() => MasterDatabaseWriter.BuildCommon(rows));
        Assert.Contains(message, error.Message);
    }
}

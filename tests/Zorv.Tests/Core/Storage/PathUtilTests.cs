/*
 * Pins the string rules by which PathUtil builds and splits paths, and the rounding StorageUtil
 * applies to byte counts. Each test passes literal input to a static method and compares the
 * result.
 */
using Zorv.Core.Storage;

namespace Zorv.Tests.Core.Storage;

public class PathUtilTests
{
    /// <summary>
    /// Only the file name changes and the folder part is kept. Without an extension the suffix
    /// simply goes at the end, as in the last row.
    /// </summary>
    [Theory]
    [InlineData("Config/AppScene.asset", "Remote", "Config/AppSceneRemote.asset")]
    [InlineData("Settings/AppScene.asset", "Remote", "Settings/AppSceneRemote.asset")]
    [InlineData("AppScene.asset", "Remote", "AppSceneRemote.asset")]
    [InlineData("Settings/AppScene", "Remote", "Settings/AppSceneRemote")]
    public void AddFileNameEndPath_puts_the_suffix_before_the_extension(string path, string suffix, string expected)
        => Assert.Equal(expected, PathUtil.AddFileNameEndPath(path, suffix));

    [Theory]
    [InlineData("Settings/AppScene.asset", "Settings/AppScene")]
    [InlineData("AppScene.asset", "AppScene")]
    public void GetFilePathWithoutExtension_keeps_the_folder(string path, string expected)
        => Assert.Equal(expected, PathUtil.GetFilePathWithoutExtension(path));

    [Fact]
    public void Folder_paths_follow_the_separator_rules()
    {
        Assert.Equal("file:///android_asset/x/y.json", PathUtil.StreamingAssetURLForPath("x/y.json"));
        Assert.Equal(PathUtil.GetSaveRootPath() + "a.bytes", PathUtil.GetSavePath("a.bytes"));
        // The two roots differ: the asset root ends in a slash and the save root does not. Both
        // path methods append the name directly, without adding a separator.
        Assert.False(PathUtil.GetSaveRootPath().EndsWith('/'));
        Assert.EndsWith("/", PathUtil.GetAssetRootPath());
        Assert.Equal(PathUtil.GetAssetRootPath() + "x.bin", PathUtil.GetAssetPath("x.bin"));
        Assert.EndsWith("/StreamingAssets/x/y.json", PathUtil.GetStreamingAssetsPath("x/y.json"));
        // A path that is already absolute comes back unchanged instead of being placed under the
        // StreamingAssets folder.
        Assert.Equal("/abs/file", PathUtil.GetStreamingAssetsPath("/abs/file"));
    }

    /// <summary>
    /// One MB is 1048576 bytes here. One byte less still gives 0, and 3 * 1048576 + 5 gives 3
    /// because the remainder is dropped.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(1048575L, 0L)]
    [InlineData(1048576L, 1L)]
    [InlineData(3L * 1048576 + 5, 3L)]
    public void Free_space_in_MB_rounds_down(long bytes, long mb)
        => Assert.Equal(mb, StorageUtil.ToMB(bytes));
}

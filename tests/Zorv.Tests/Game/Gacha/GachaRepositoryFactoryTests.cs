/*
 * Starts the application in a chosen first app scene and checks which repository type
 * GachaRepositoryFactory.Create and a new GachaViewModel end up with.
 */
using Zorv.Core.Config;
using Zorv.Game.Gacha;
using Zorv.Shell.App;
using Zorv.Tests.Core;
using Zorv.Tests.Shell.App;
using static Zorv.Tests.Shell.App.AppWorld;

namespace Zorv.Tests.Game.Gacha;

/// <summary>
/// BootStrap.BootParameter is static, and xUnit does not run the classes of one collection in
/// parallel, so they cannot overwrite each other's value.
/// </summary>
[Collection(KernelCollection.Name)]
public sealed class GachaRepositoryFactoryTests
{
    /// <summary>
    /// The path below TestRoot gets the real repository, so matching on the TestRoot prefix would
    /// be wrong.
    /// </summary>
    [Theory]
    [InlineData("$/Root/Title", typeof(GachaRepository))]
    [InlineData("$/Root/TestRoot", typeof(GachaDummyRepository))]
    [InlineData("$/Root/TestRoot/NativeTest", typeof(GachaRepository))]
    public void A_test_app_scene_gets_the_dummy_and_any_other_the_host_s_requests(string firstScene, Type repository)
    {
        BootStrap.BootParameter = new BootParameter(ZorvApplication.StartKind.InitState);
        using var world = new AppWorld([State("$/Root"), State("$/Root/Blank"), State("$/Root/NotFound"), State("$/Root/Title"),
            State("$/Root/TestRoot"), State("$/Root/TestRoot/NativeTest")], config: new() { [ConfigKeys.InitState] = firstScene });
        world.RunToExecute();

        Assert.IsType(repository, GachaRepositoryFactory.Create());
        Assert.IsType(repository, new GachaViewModel().Repository);
    }
}

/*
 * Hands the config tests a common database built from their own rows, and gives null, does nothing
 * or throws for the rest of the container's interface.
 */
using Zorv.Core.Services;
using Zorv.Data.Model;
using CommonDatabase = Zorv.Data.Master.Common.MemoryDatabase;
using ProjectDatabase = Zorv.Data.Master.Project.MemoryDatabase;

namespace Zorv.Tests.Core.Config;

/// <summary>A data-model container holding only a common database, for config tests that author their own rows.</summary>
internal sealed class ContainerService(CommonDatabase common) : ServiceBase, IDataModelContainer
{
    public CommonDatabase CommonMaster => common;

    /// <summary>
    /// Throws instead of returning null, so that config code reaching for project tables fails at
    /// once with a clear message.
    /// </summary>
    public ProjectDatabase ProjectMaster => throw new InvalidOperationException("no project database in this test");

    public AppConstSettings? ProjectConst => null;

    public T? GetUserData<T>() where T : class, IUserData, new() => null;

    public void SetUserData<T>(T? userData) where T : class, IUserData, new()
    {
    }

    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
    }
}

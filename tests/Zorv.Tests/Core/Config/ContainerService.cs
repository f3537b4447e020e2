using Zorv.Core.Services;
using Zorv.Data.Model;
using CommonDatabase = Zorv.Data.Master.Common.MemoryDatabase;
using ProjectDatabase = Zorv.Data.Master.Project.MemoryDatabase;

namespace Zorv.Tests.Core.Config;

/// <summary>A data-model container registered as a service: a loaded container, or just a common database.</summary>
internal sealed class ContainerService : ServiceBase, IDataModelContainer
{
    private readonly IDataModelContainer? _inner;
    private readonly CommonDatabase? _common;

    public ContainerService(IDataModelContainer inner) => _inner = inner;

    public ContainerService(CommonDatabase common) => _common = common;

    public CommonDatabase CommonMaster => _inner?.CommonMaster ?? _common!;

    public ProjectDatabase ProjectMaster => _inner?.ProjectMaster ?? throw new InvalidOperationException("no project database in this test");

    public AppConstSettings? ProjectConst => _inner?.ProjectConst;

    public T? GetUserData<T>() where T : class, IUserData, new() => _inner?.GetUserData<T>();

    public void SetUserData<T>(T? userData) where T : class, IUserData, new() => _inner?.SetUserData(userData);

    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
    }
}

using CommonDatabase = Zorv.Data.Master.Common.MemoryDatabase;
using ProjectDatabase = Zorv.Data.Master.Project.MemoryDatabase;

namespace Zorv.Data.Model;

/// <summary>The master databases, the constant settings and one user-data object per type.</summary>
public interface IDataModelContainer
{
    CommonDatabase CommonMaster { get; }

    ProjectDatabase ProjectMaster { get; }

    /// <summary>The constant settings, or null when the asset at their address is of another type.</summary>
    AppConstSettings? ProjectConst { get; }

    /// <summary>The object stored for <typeparamref name="T"/>, made and initialised on first request.</summary>
    T? GetUserData<T>() where T : class, IUserData, new();

    /// <summary>Stores <paramref name="userData"/> for <typeparamref name="T"/> without initialising it; null is stored as null.</summary>
    void SetUserData<T>(T? userData) where T : class, IUserData, new();
}

namespace Zorv.Data.Model;

/// <summary>An object the data-model container keeps, one per type.</summary>
public interface IUserData
{
    /// <summary>Called once when the container creates the object.</summary>
    void InitializeUserData();
}

public class UserDataBase : IUserData
{
    public virtual void InitializeUserData() { }
}

public class UserDataTableBase : UserDataBase;

using Zorv.Core.Hash;

namespace Zorv.Presentation.Scene;

public interface ITimeLinePlayerRepository
{
    Handle Add(string address);

    ITimeLinePlayer? Get(Handle handle);
}

using MessagePack;
using MessagePack.Resolvers;

namespace Zorv.Data.Formats;

/// <summary>Installs the process-wide serializer options: the system's resolvers first, then the standard one.</summary>
public static class MessagePackUtil
{
    private static readonly Lock Gate = new();

    /// <summary>The resolvers in the order they are asked: common master, project master, generated, standard.</summary>
    public static readonly IFormatterResolver Resolver = CompositeResolver.Create(
        CommonMasterResolver.Instance, ProjectMasterResolver.Instance, GeneratedResolver.Instance, StandardResolver.Instance);

    public static bool IsInited { get; private set; }

    /// <summary>Makes <see cref="Resolver"/>'s order the default options' resolver (no compression). Runs once; later calls do nothing.</summary>
    public static void Initialize()
    {
        lock (Gate)
        {
            if (IsInited) return;
            StaticCompositeResolver.Instance.Register(
                CommonMasterResolver.Instance, ProjectMasterResolver.Instance, GeneratedResolver.Instance, StandardResolver.Instance);
            MessagePackSerializer.DefaultOptions = MessagePackSerializerOptions.Standard.WithResolver(StaticCompositeResolver.Instance);
            IsInited = true;
        }
    }
}

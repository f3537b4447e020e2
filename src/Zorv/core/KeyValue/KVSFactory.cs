/*
 * Builds an empty store on each call; two stores share no keys.
 */
namespace Zorv.Core.KeyValue;

public static class KVSFactory
{
    public static IKVS Create() => new KVS();
}

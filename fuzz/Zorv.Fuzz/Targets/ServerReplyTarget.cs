/*
 * Parses the input as an asset-version reply and then asks the record whether it signals
 * maintenance, so a reply that parses but cannot answer that question is caught too. Only a
 * JsonException is a refusal.
 */
using System.Text;
using System.Text.Json;
using Zorv.Data.Model;

namespace Zorv.Fuzz.Targets;

/// <summary>A game-server reply that the host fetched: the asset-version query's, read into its record.</summary>
public sealed class ServerReplyTarget : FuzzTarget
{
    public override string Name => "server-reply";

    public override string? Decode(ReadOnlySpan<byte> input)
    {
        var json = Encoding.UTF8.GetString(input);
        return Refusal<JsonException>(() =>
        {
            var reply = ZorvUserDataCommon.Parse<DownloadAssetVersion>(json);
            reply.IsMaintenance();
        });
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds()
    {
        var reply = new DownloadAssetVersion { code = 0, message = "", moreInfo = "", data = new() { version = "1.0.3", domain = "http://127.0.0.1:8080/" } };
        yield return ("seed-asset-version.json", JsonSerializer.SerializeToUtf8Bytes(reply));
        // Uses the maintenance code and sets no data, so the corpus also covers a reply without a
        // version payload.
        yield return ("seed-maintenance.json", JsonSerializer.SerializeToUtf8Bytes(new DownloadAssetVersion { code = ZorvUserDataCommon.MaintenanceCode, message = "maintenance" }));
    }
}

/*
 * Checks how server replies are parsed from JSON and interpreted. Parse fills the requested reply
 * type, and the tests then read its state flags, nested data or cookie text.
 */
using Zorv.Data.Model;

namespace Zorv.Tests.Data.Model;

public class ServerRepliesTests
{
    /// <summary>
    /// Maintenance means code 110101 or a message containing "maintenance" in lower case; an error
    /// is any non-zero code. The flags are independent: code 110101 sets both, code 0 with the
    /// message sets only the first, and "Maintenance" with code 5 sets only the second.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":110101,\"message\":\"anything\"}", true, true)]
    [InlineData("{\"code\":110101}", true, true)]
    [InlineData("{\"code\":0,\"message\":\"maintenance\"}", true, false)]
    [InlineData("{\"code\":0,\"message\":\"under maintenance now\"}", true, false)]
    [InlineData("{\"code\":5,\"message\":\"Maintenance\"}", false, true)]
    [InlineData("{}", false, false)]
    [InlineData("{\"code\":0,\"message\":null,\"extra\":[1,2]}", false, false)]
    public void Maintenance_is_by_code_or_message(string json, bool maintenance, bool error)
    {
        var reply = ZorvUserDataCommon.Parse<ZorvUserDataCommon>(json);
        Assert.Equal((maintenance, error), (reply.IsMaintenance(), reply.IsError()));
    }

    [Fact]
    public void Asset_version_reply_keeps_data_null_when_absent()
    {
        Assert.Null(ZorvUserDataCommon.Parse<DownloadAssetVersion>("{\"code\":110101,\"message\":\"maintenance\"}").data);
        var reply = ZorvUserDataCommon.Parse<DownloadAssetVersion>("{\"code\":0,\"message\":\"\",\"data\":{\"version\":\"1.0.0\",\"domain\":\"http://127.0.0.1:9000/\"}}");
        Assert.Equal(("1.0.0", "http://127.0.0.1:9000/"), (reply.data!.version, reply.data.domain));
        // Member names are case-sensitive, so "Code" is ignored and code stays 0.
        Assert.Equal(0, ZorvUserDataCommon.Parse<DownloadAssetVersion>("{\"Code\":4}").code);
    }

    /// <summary>
    /// The order and labels are fixed text; the label useId carries the userId value. Unset members
    /// leave their places empty, so the seven labels remain.
    /// </summary>
    [Fact]
    public void Cookie_text_fills_the_seven_places_in_order()
    {
        var login = ZorvUserDataCommon.Parse<DebugLoginResult>(
            "{\"data\":{\"zorv\":\"z\",\"appVer\":\"v\",\"appToken\":\"t\",\"userId\":\"u\",\"date\":\"d\",\"loginId\":\"l\",\"isApplication\":\"i\"}}");
        Assert.Equal("zorv=z;appVer=v;appToken=t;useId=u;date=d;loginId=l;isApplication=i", login.CreateCookieString());
        Assert.Equal("zorv=;appVer=;appToken=;useId=;date=;loginId=;isApplication=", new DebugLoginResult().CreateCookieString());
        var sample = ZorvUserDataCommon.Parse<TestWebApiResult>("{\"no\":3,\"name\":\"n\"}");
        Assert.Equal((3, "n"), (sample.no, sample.name));
    }
}

using Kesta.Host.Device;
using Xunit;

namespace Kesta.Host.Tests.Device;

public sealed class SecretMaskTests
{
    [Theory]
    [InlineData("""{"accessKey":"ab_SECRET_cd","env":"test"}""", null, """{"accessKey":"****","env":"test"}""")]
    // HTTP/2 carries header names in lower case, and a backend that echoes the request's headers answers so.
    [InlineData("""{"headers":{"accesskey":"ab_SECRET_cd"}}""", null, """{"headers":{"accesskey":"****"}}""")]
    [InlineData("""{"ACCESSKEY":"ab_SECRET_cd"}""", null, """{"ACCESSKEY":"****"}""")]
    [InlineData("""broken {"accesskey": "ab_SECRET_cd" """, null, """broken {"accesskey": "****" """)]
    [InlineData("accesskey: ab_SECRET_cd\r\nchannel: gp", null, "accesskey: ****\r\nchannel: gp")]
    [InlineData("a=1&accessKey=ab_SECRET_cd&b=2", null, "a=1&accessKey=****&b=2")]
    // However short the key, it is masked where it appears.
    [InlineData("sign k_X_ here", "k_X_", "sign **** here")]
    [InlineData("id=ab", "ab", "id=****")]
    [InlineData("nothing secret", "ab_SECRET_cd", "nothing secret")]
    public void The_access_key_never_reaches_the_log(string text, string? knownKey, string expected)
    {
        string masked = SecretMask.Apply(text, knownKey);
        Assert.Equal(expected, masked);
        Assert.DoesNotContain("SECRET", masked);
    }
}

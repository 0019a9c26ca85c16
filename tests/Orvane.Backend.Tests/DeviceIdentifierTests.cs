/*
 * Asks the token address named by the service's own configuration for a token, with uuid headers
 * of different lengths and contents. The verdict is read from the JSON body, because a refused
 * identifier still answers with status 200.
 */
namespace Orvane.Backend.Tests;

/// <summary>The device identifier a request carries: up to 128 characters, no control characters.</summary>
public class DeviceIdentifierTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// 128 and 129 stand on either side of the limit; 1280 is ten times too long and must still get
    /// an ordinary reply.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(128, true)]
    [InlineData(129, false)]
    [InlineData(1280, false)]
    public async Task An_identifier_is_taken_up_to_128_characters(int length, bool taken)
    {
        var config = await backend.GetConfigAsync();
        var uuid = new string('x', length);
        var (status, body) = await backend.SendAsync(HttpMethod.Get, config.GetProperty("tokenUrl").GetString()!, ("uuid", uuid));
        Assert.Equal(200, status);
        Assert.Equal(taken, body.GetProperty("success").GetBoolean());
        if (!taken) Assert.Equal(Game.Messages.BadUuid, body.GetProperty("msg").GetString());
    }

    [Fact]
    public async Task An_identifier_with_a_control_character_is_refused()
    {
        var config = await backend.GetConfigAsync();
        // Seven characters, far below the limit, so the control character alone can cause the
        // refusal.
        var (_, body) = await backend.SendAsync(HttpMethod.Get, config.GetProperty("tokenUrl").GetString()!, ("uuid", "dev\u0001ice"));
        Assert.False(body.GetProperty("success").GetBoolean());
        Assert.Equal(Game.Messages.BadUuid, body.GetProperty("msg").GetString());
    }
}

/*
 * Checks that Normalize trims and lower-cases a usable address and answers null for malformed or
 * missing ones.
 */
using Vantelo.Backend.Auth;

namespace Vantelo.Backend.Tests.Auth;

public sealed class EmailAddressTests
{
    /// <summary>
    /// The row with a line break matters because such an address could otherwise add a header of
    /// its own to a mail.
    /// </summary>
    [Theory]
    [InlineData(" Ann@Example.TEST ", "ann@example.test")]
    [InlineData("a.b+c@mail.example.test", "a.b+c@mail.example.test")]
    [InlineData("ann", null)]
    [InlineData("@example.test", null)]
    [InlineData("ann@", null)]
    [InlineData("ann@example", null)]
    [InlineData("ann@@example.test", null)]
    [InlineData("ann@example..test", null)]
    [InlineData("ann smith@example.test", null)]
    [InlineData("ann@example.test\r\nBcc: x@y.test", null)]
    [InlineData("<ann@example.test>", null)]
    [InlineData(null, null)]
    public void Addresses_are_normalised_or_refused(string? input, string? expected)
    {
        Assert.Equal(expected, EmailAddress.Normalize(input));
    }
}

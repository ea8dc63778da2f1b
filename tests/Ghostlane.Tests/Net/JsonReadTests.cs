/*
 * Pins down what Json.Read<Envelope> makes of reply text: anything that is not a well-formed
 * envelope object gives null instead of an exception, while a valid object gives an envelope whose
 * unmatched fields stay null.
 */
using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Tests.Net;

public class JsonReadTests
{
    [Theory]
    [InlineData("<html><body>502 Bad Gateway</body></html>")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[{\"id\":1}]")]
    [InlineData("42")]
    [InlineData("{\"mission\":[{\"Gold\":1.5}]}")]
    [InlineData("{\"havecar\":[3,4.0e0]}")]
    [InlineData("{\"account\":[{\"id\":\"7\"}]}")]
    [InlineData("{\"account\":[")]
    public void TextThatIsNotAnEnvelopeReadsAsNone(string text) => Assert.Null(Json.Read<Envelope>(text));

    [Fact]
    public void FieldsMatchByExactNameAndUnknownOnesAreIgnored()
    {
        // "Account" differs from account only in case, so it is ignored; of "gold" and "Gold" only
        // the exact match counts, giving 7 and not 5.
        var e = Json.Read<Envelope>("{\"Account\":[{\"id\":9}],\"mission\":[{\"gold\":5,\"Gold\":7,\"extra\":{\"a\":[1]}}],\"whatever\":true}");
        Assert.NotNull(e);
        Assert.Null(e!.account);
        Assert.Equal(7, Assert.Single(e.mission!).Gold);
    }

    [Fact]
    public void AnEmptyObjectLeavesEveryFieldAbsent()
    {
        var e = Json.Read<Envelope>("{}");
        Assert.NotNull(e);
        Assert.All(typeof(Envelope).GetFields(), f => Assert.Null(f.GetValue(e)));
    }
}

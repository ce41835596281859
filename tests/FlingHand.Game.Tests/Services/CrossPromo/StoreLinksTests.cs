/*
 * Checks StoreLinks.ToDesktop, which puts the id from a market link into the {id} slot of a web
 * template, and yields null when the link or the template is unusable.
 */
using Quorrel;

namespace FlingHand.Game.Tests.Services.CrossPromo;

public class StoreLinksTests
{
    /// <summary>
    /// Everything after "id=" counts as the id and is percent-encoded: "com.x&amp;y=1 z/../w"
    /// becomes "com.x%26y%3D1%20z%2F..%2Fw", so its "&amp;" and "/" cannot add a parameter or path
    /// segment.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.example.game", "https://store.example/app/{id}", "https://store.example/app/com.example.game")]
    [InlineData("market://details?id=com.x&y=1 z/../w", "https://store.example/?p={id}", "https://store.example/?p=com.x%26y%3D1%20z%2F..%2Fw")]
    [InlineData("market://details?id=", "https://store.example/{id}", null)]
    [InlineData("https://elsewhere.example/", "https://store.example/{id}", null)]
    [InlineData("market://details?id=com.example.game", "", null)]
    [InlineData("market://details?id=com.example.game", "javascript:alert('{id}')", null)]
    [InlineData("market://details?id=com.example.game", "file:///etc/{id}", null)]
    public void AStoreLink_BecomesTheStoresWebPage_OrNothing(string link, string template, string? expected)
    {
        Assert.Equal(expected, StoreLinks.ToDesktop(link, template));
    }
}

/*
 * Checks how the Singleton base finds, creates and guards its one instance, using a small
 * component of its own on a headless host, and how a system language name becomes one of two
 * language codes.
 */
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Script.Common;
using Script.Scene.Boot;

namespace Arcshot.Game.Tests.services;

public class SingletonAndLanguageTests
{
    public sealed class Preview : Singleton<Preview> { }

    [Fact]
    public void Instance_is_found_or_made_once_and_a_second_object_destroys_itself()
    {
        using var host = new HeadlessHost();
        // Has to be asked first, because reading instance creates one. It must be false even if
        // another test left an instance behind from an earlier host.
        Assert.False(Singleton<Preview>.isInstanceAlive);
        var first = Singleton<Preview>.instance;
        Assert.Same(first, Singleton<Preview>.instance);
        Assert.Equal(typeof(Preview).FullName, first.GameObject.Name);
        Assert.Single(host.Engine.FindObjectsOfType<Preview>());

        var second = new GameObject("second").AddComponent<Preview>();
        // The extra object removes itself within this frame; the first one stays the instance.
        host.Tick();
        Assert.False(second.IsAlive);
        Assert.Same(first, Singleton<Preview>.instance);
        Assert.True(Singleton<Preview>.isInstanceAlive);
    }

    [Fact]
    public void A_live_object_placed_before_the_first_ask_is_the_instance()
    {
        using var host = new HeadlessHost();
        var placed = new GameObject("placed").AddComponent<Preview>();
        Assert.Same(placed, Singleton<Preview>.instance);
    }

    /// <summary>
    /// Three languages map to ru; other names, the empty one included, fall back to en.
    /// </summary>
    [Theory]
    [InlineData("Russian", "ru")]
    [InlineData("Ukrainian", "ru")]
    [InlineData("Belarusian", "ru")]
    [InlineData("English", "en")]
    [InlineData("German", "en")]
    [InlineData("", "en")]
    public void Language_code_from_the_system_language(string system, string code) =>
        Assert.Equal(code, Language.FromSystemLanguage(system));
}

/*
 * Checks that state behind static members, the scene registry and the default font, is kept per
 * host. Creating a HeadlessHost makes its runtime the one those statics act on, and disposing it
 * hands them back to the host that was current before. The tests therefore nest hosts, read the
 * same static from each side, and then start a fresh host after the first is gone.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;

namespace Clingshot.Engine.Tests.Hosting;

/// <summary>What one game registers or sets never reaches another running beside it or after it.</summary>
public class RuntimeScopeTests
{
    [Fact]
    public void A_scene_registered_in_one_host_is_unknown_to_another_and_to_a_restarted_one()
    {
        using var a = new HeadlessHost();
        SceneManager.Register("RuntimeScope.OnlyInA", _ => new GameObject("FromA"));
        // While b lives, the statics answer for b, so the name registered under a must be missing
        // here and loading it must throw.
        using (var b = new HeadlessHost())
        {
            Assert.False(SceneManager.IsRegistered("RuntimeScope.OnlyInA"));
            var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("RuntimeScope.OnlyInA"));
            Assert.Contains("RuntimeScope.OnlyInA", e.Message);
        }

        // Back in A its own scene is still there and loads.
        Assert.True(SceneManager.IsRegistered("RuntimeScope.OnlyInA"));
        SceneManager.LoadScene("RuntimeScope.OnlyInA");
        Assert.Equal("FromA", Assert.Single(SceneManager.ActiveScene.GetRootGameObjects()).Name);

        // Ends a before its scope does, so the next host starts with none running; the using
        // declaration disposes a again at the end, so Dispose has to bear a second call.
        a.Dispose();
        using var restarted = new HeadlessHost();
        Assert.False(SceneManager.IsRegistered("RuntimeScope.OnlyInA"));
    }

    [Fact]
    public void The_same_scene_name_builds_each_hosts_own_scene()
    {
        using var a = new HeadlessHost();
        SceneManager.Register("RuntimeScope.Menu", _ => new GameObject("MenuOfA"));
        using var b = new HeadlessHost();
        SceneManager.Register("RuntimeScope.Menu", _ => new GameObject("MenuOfB"));
        SceneManager.LoadScene("RuntimeScope.Menu");
        Assert.Equal("MenuOfB", Assert.Single(SceneManager.ActiveScene.GetRootGameObjects()).Name);

        // Both hosts are still alive here, and b was created last. MakeCurrent switches the
        // statics to a only until the block ends.
        using (a.Runtime.MakeCurrent())
        {
            SceneManager.LoadScene("RuntimeScope.Menu");
            Assert.Equal("MenuOfA", Assert.Single(SceneManager.ActiveScene.GetRootGameObjects()).Name);
        }
    }

    [Fact]
    public void The_default_font_belongs_to_the_host_that_set_it()
    {
        var font = new Font("Probe", [1, 2, 3]);
        using var a = new HeadlessHost();
        Text.DefaultFont = font;
        using (var b = new HeadlessHost())
        {
            Assert.Null(Text.DefaultFont);
            var label = new GameObject("Label").AddComponent<Text>();
            label.Value = "abc";
            // Without a font the stand-in metric lays it out: half an em per character.
            Assert.Equal(1, label.LineCount);
        }
        Assert.Same(font, Text.DefaultFont);

        a.Dispose();
        using var restarted = new HeadlessHost();
        Assert.Null(Text.DefaultFont);
    }
}

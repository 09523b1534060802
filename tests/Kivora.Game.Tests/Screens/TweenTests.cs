/*
 * Checks the pop and pulse animations frame by frame on a picture whose anchor is its top-left
 * corner. Scaling such a node about its centre means its position must move along with its scale,
 * so the tests follow both the scale and the world centre. The shared scene hands over a hidden
 * node; showing it starts the tween, and AssertAtRest states the pose each animation must leave
 * behind.
 */
using System.Numerics;
using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Game.Tests.Screens;

public class TweenTests
{
    static readonly Vector2 Placed = new(100, 300);

    /// <summary>A top-left anchored picture (the awkward pivot for a centred pop), hidden until the test shows it.</summary>
    static (HeadlessHost host, Node node, T tween) Scene<T>(Action<Node>? extra = null) where T : Component, new()
    {
        // Builds the hidden picture with the tween under test. The node and tween are set when
        // LoadScene runs the callback, so they are valid only after it.
        var host = new HeadlessHost();
        Node node = null!;
        T tween = null!;
        host.Register("T", _ =>
        {
            node = new Node("item");
            node.Rect.Place(Placed.X, Placed.Y, 400, 200);
            node.AddComponent<Image>().Sprite = "images/a";
            // Runs before the tween is added, so a component the tween works with, such as the
            // pulse test's button, is already on the node.
            extra?.Invoke(node);
            tween = node.AddComponent<T>();
            node.SetActive(false);
        });
        host.LoadScene("T");
        return (host, node, tween);
    }

    /// <summary>
    /// Compares exactly, without tolerance: a tween that ends at 0.9999 or leaves a fraction of its
    /// position shift behind would drift a little with each play.
    /// </summary>
    static void AssertAtRest(Node node)
    {
        Assert.Equal(Vector2.One, node.Rect.Scale);
        Assert.Equal(Placed, node.Rect.AnchoredPosition);
    }

    [Fact]
    public void Pop_starts_clickable_overshoots_keeps_its_centre_and_ends_at_exactly_one()
    {
        var (host, node, pop) = Scene<PopTween>();
        using var _ = host;
        // Measured before the node is shown, while it still has its full scale, so it is the true
        // centre to hold.
        var centre = node.Rect.WorldCenter;

        node.SetActive(true);
        // Read before any frame has run: the start scale must be applied on showing, and must be
        // large enough to click.
        float first = node.Rect.Scale.X, highest = first;
        Assert.InRange(first, 0.85f, 0.99f);
        for (int i = 0; i < 30; i++)
        {
            host.Frames(1);
            highest = Math.Max(highest, node.Rect.Scale.X);
            Assert.Equal(node.Rect.Scale.X, node.Rect.Scale.Y);
            Assert.True(Vector2.Distance(centre, node.Rect.WorldCenter) < 0.01f, $"centre moved at frame {i}");
        }
        // The peak must pass 1.02, so a tween that merely grew to one would fail.
        Assert.True(highest > 1.02f, $"no overshoot (peak {highest})");
        Assert.False(pop.IsPlaying);
        AssertAtRest(node);
    }

    [Fact]
    public void Hiding_mid_pop_restores_scale_and_position_and_a_delay_holds_at_the_start_scale()
    {
        var (host, node, pop) = Scene<PopTween>();
        using var _ = host;
        pop.Delay = 0.1f;

        node.SetActive(true);
        // Three frames lie within the 0.1 s delay; the six after them take the node beyond it, so
        // the scale must have begun to change.
        host.Frames(3);
        Assert.Equal(pop.From, node.Rect.Scale.X);   // still waiting its turn, never smaller
        host.Frames(6);
        Assert.NotEqual(pop.From, node.Rect.Scale.X);

        // Hidden in mid pop: scale and position must be back at once, with no frame run in
        // between.
        node.SetActive(false);
        AssertAtRest(node);
        // Shown again, the pop must start from the restored pose and end there, which shows that
        // no offset was kept from the broken-off play.
        node.SetActive(true);
        host.Advance(1);
        AssertAtRest(node);
    }

    [Fact]
    public void A_node_moved_by_someone_else_mid_pop_ends_where_it_was_moved_to()
    {
        var (host, node, _) = Scene<PopTween>();
        using var __ = host;
        node.SetActive(true);
        host.Frames(3);
        // Stands for other code placing the node while the pop still shifts it; the tween must
        // take this as the new rest position and not pull back to the old one.
        var moved = new Vector2(40, 900);
        node.Rect.AnchoredPosition = moved;
        host.Frames(2);
        // Taken two frames after the move, once the tween has had time to take up the new
        // position.
        var centre = node.Rect.WorldCenter;
        host.Advance(1);

        Assert.Equal(Vector2.One, node.Rect.Scale);
        Assert.Equal(moved, node.Rect.AnchoredPosition);
        Assert.True(Vector2.Distance(centre, node.Rect.WorldCenter) < 0.01f, "the pop stopped centring after the move");
    }

    [Fact]
    public void A_changed_picture_pops_again_and_a_big_sprite_pops_bigger()
    {
        var (host, node, pop) = Scene<PopTween>();
        using var _ = host;
        var image = node.GetComponent<Image>()!;
        pop.WatchSprite = image;
        pop.BigSpritePrefix = "images/grade_";
        node.SetActive(true);
        host.Advance(1);
        AssertAtRest(node);

        // Changes the watched sprite and returns the highest scale seen in the next 40 frames,
        // which must also be enough for the pop to finish. Starting from rest each time keeps the
        // two peaks comparable.
        float Peak(string sprite)
        {
            image.Sprite = sprite;
            float peak = 0;
            for (int i = 0; i < 40; i++) { host.Frames(1); peak = Math.Max(peak, node.Rect.Scale.X); }
            AssertAtRest(node);
            return peak;
        }
        float normal = Peak("images/b");
        float big = Peak("images/grade_3");
        Assert.True(normal > 1.02f, $"no re-pop on a new picture (peak {normal})");
        // The margin of 0.03 makes the prefix count: images/grade_3 begins with BigSpritePrefix,
        // images/b does not.
        Assert.True(big > normal + 0.03f, $"grade pop {big} not bigger than {normal}");
    }

    [Fact]
    public void Pulse_breathes_while_open_squashes_on_press_and_settles_at_one_when_closed_or_hidden()
    {
        var (host, node, pulse) = Scene<PulseTween>(n => n.AddComponent<Button>().AddListener(() => { }));
        using var _ = host;
        var button = node.GetComponent<Button>()!;
        var centre = node.Rect.WorldCenter;
        node.SetActive(true);

        // Both start outside the expected range, so the first frame replaces them.
        float lo = 2, hi = 0;
        for (int i = 0; i < 120; i++)
        {
            host.Frames(1);
            lo = Math.Min(lo, node.Rect.Scale.X);
            hi = Math.Max(hi, node.Rect.Scale.X);
        }
        // The breath must go to both sides of one by more than 0.01 yet stay within a tenth of it.
        Assert.True(hi > 1.01f && lo < 0.99f && hi < 1.1f && lo > 0.9f, $"breath {lo}..{hi}");
        Assert.True(Vector2.Distance(centre, node.Rect.WorldCenter) < 0.01f);

        button.Click();
        host.Frames(4);
        Assert.True(pulse.Squashing);
        // Below 0.96 the scale must come from the press, provided the breath alone stays shallower
        // than that.
        Assert.True(node.Rect.Scale.X < 0.96f, $"no squash ({node.Rect.Scale.X})");

        button.Interactable = false;
        host.Advance(1);
        AssertAtRest(node);

        // Opened again so that the breath is under way when the node is hidden; hiding must settle
        // it just as closing did.
        button.Interactable = true;
        host.Advance(0.5);
        node.SetActive(false);
        AssertAtRest(node);
    }
}

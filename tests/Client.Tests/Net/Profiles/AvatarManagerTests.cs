/*
 * Exercises AvatarManager and AvatarImage on real asset bundles and checks three things together:
 * which sprite is shown, who is called back and how many asset references stay held. Ready makes
 * the content available and has to run before a load can succeed. Images ask the manager, which
 * shares loads in flight, caches each answer and keeps one reference per cached sprite. Destroying
 * the manager's node gives those references back, after which the bundle can unload.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Net.Profiles;

/// <summary>Avatar sprites and the avatar image against the local server's avatar and insignia bundles.</summary>
public sealed class AvatarManagerTests : AssetTest
{
    /// <summary>
    /// The expected result of GetAvatars, so the order matters: it is ordinal, where the underscore
    /// sorts before "l" and "avatarlocked" comes last.
    /// </summary>
    private static readonly string[] AllAvatars =
    {
        "avatar_01", "avatar_02", "avatar_03", "avatar_04", "avatar_05", "avatar_06", "avatar_07", "avatar_08", "avatarlocked",
    };

    private static readonly string[] AllInsignia = { "insignia_01", "insignia_02", "insignia_03", "insignia_04", "insignia_05", "insignia_06", "insignia_07", "insignia_08" };

    private readonly AvatarManager _manager;

    public AvatarManagerTests() =>
        _manager = new Node("Avatars", Host.World.ActiveScene).AddComponent<AvatarManager>();

    private void Ready() => Assert.True(Discover(Server.ListingRoot));

    private AvatarImage NewImage(string name, Sprite? shown = null)
    {
        // The RectTransform and Image go on first, so they are already on the node when
        // AvatarImage is added.
        var node = new Node(name, Host.World.ActiveScene);
        node.AddComponent<RectTransform>();
        node.AddComponent<Image>().Sprite = shown;
        return node.AddComponent<AvatarImage>();
    }

    /// <summary>
    /// Gives 0 both when the bundle is not loaded and when the asset is not held in it, so 0 alone
    /// does not tell the two apart.
    /// </summary>
    private int AssetRefs(string bundle, string asset) =>
        Assets.BundleReferences.Values.FirstOrDefault(r => r.Manifest.Name == bundle)?.FindAsset(asset)?.References ?? 0;

    private void RunUntilIdle() => RunUntil(() => _manager.ActiveRequests.Count == 0, "the avatar loads");

    [Fact]
    public void Three_images_asking_for_one_id_in_a_frame_share_one_load_and_all_show_its_sprite()
    {
        Ready();
        var images = new[] { NewImage("a"), NewImage("b"), NewImage("c") };
        var heard = new List<Node>();

        foreach (var image in images)
            image.LoadAvatar("avatar_01", heard.Add);
        // Three callers, one load: the second and third join the request already in flight.
        Assert.Single(_manager.ActiveRequests);
        RunUntil(() => heard.Count == 3, "the three images");

        var sprite = images[0].Image!.Sprite!;
        Assert.All(images, i => Assert.Same(sprite, i.Image!.Sprite));
        Assert.Equal(images.Select(i => i.Node), heard);
        Assert.Equal(("avatar_01", 64f, 64f), (sprite.Name, sprite.Rect.Width, sprite.Rect.Height));
        // The cache holds the single reference; the images showing the sprite add none.
        Assert.Equal(1, AssetRefs("avatars", "avatar_01"));
        // An image's request name goes back to empty once its answer has arrived.
        Assert.All(images, i => Assert.Equal("", i.RequestName));
    }

    [Fact]
    public void An_image_given_a_second_id_before_the_first_arrives_shows_only_the_second()
    {
        Ready();
        var image = NewImage("picker");
        var heardA = 0;
        var heardB = 0;

        image.LoadAvatar("avatar_01", _ => heardA++);
        image.LoadAvatar("avatar_02", _ => heardB++);
        RunUntilIdle();
        // Extra frames after both loads end give a late first answer the chance to replace the
        // second, which must not happen.
        Host.RunFrames(3);

        Assert.Equal("avatar_02", image.Image!.Sprite!.Name);
        Assert.Equal((0, 1), (heardA, heardB));
        // The overtaken load is not cancelled: its sprite lands in the cache although no image
        // shows it.
        Assert.True(_manager.TryGetAvatarSprite("avatar_01", out var first) && first is not null, "the first image is cached all the same");
    }

    [Fact]
    public void The_empty_id_on_an_idle_image_changes_nothing_and_calls_nobody()
    {
        Ready();
        // A one-pixel sprite of its own, four bytes of colour, so that the check for the same
        // object notices any replacement.
        var shown = new Sprite(Texture.FromPixels(1, 1, new byte[4]));
        var image = NewImage("idle", shown);
        var heard = 0;

        image.LoadAvatar("", _ => heard++);
        Host.RunFrames(5);

        Assert.Same(shown, image.Image!.Sprite);
        Assert.Equal(0, heard);
        Assert.Empty(_manager.ActiveRequests);
    }

    /// <summary>
    /// One id matches nothing, and the other matches the name of a different bundle, which asking
    /// for an avatar must not load.
    /// </summary>
    [Theory]
    [InlineData("Nobody")]
    [InlineData("MainUI")]
    public void An_id_without_an_image_answers_none_once_and_the_image_keeps_its_picture(string id)
    {
        Ready();
        var shown = new Sprite(Texture.FromPixels(1, 1, new byte[4]));
        var image = NewImage("row", shown);
        var heard = 0;

        image.LoadAvatar(id, _ => heard++);
        RunUntil(() => heard > 0, "the answer");
        Settle();

        Assert.Equal(1, heard);
        Assert.Same(shown, image.Image!.Sprite);
        // A missing image is cached as none, so a true result means the id has been answered, not
        // that there is a sprite.
        Assert.True(_manager.TryGetAvatarSprite(id, out var cached));
        Assert.Null(cached);
        Assert.DoesNotContain("mainui", LoadedBundles());
    }

    [Fact]
    public void Before_the_content_is_ready_an_avatar_is_answered_none_and_not_cached()
    {
        var answers = new List<Sprite?>();

        _manager.RequestAvatarSprite("avatar_01", (_, s) => answers.Add(s));
        // The answer comes within the call itself, with no frame run. It is not cached, since the
        // same id can be loaded once the content is ready.
        Assert.Equal(new Sprite?[] { null }, answers);
        Assert.False(_manager.TryGetAvatarSprite("avatar_01", out _));

        Ready();
        _manager.RequestAvatarSprite("avatar_01", (_, s) => answers.Add(s));
        RunUntil(() => answers.Count == 2, "the avatar");
        Assert.Equal("avatar_01", answers[1]!.Name);
    }

    [Fact]
    public void Cached_sprites_keep_their_images_loaded_after_the_collection_is_released_and_let_them_go_with_the_manager()
    {
        Ready();
        var called = 0;

        _manager.LoadAllAvatars(() => called++);
        RunUntil(() => called > 0, "the avatar collection");
        // Lets pending releases finish, so that the reference counts below are the lasting ones.
        Settle();

        Assert.Equal(1, called);
        Assert.Equal(AllAvatars, _manager.GetAvatars());
        var avatars = Assets.BundleReferences.Values.Single(r => r.Manifest.Name == "avatars");
        // The collection was loaded under the bundle's own URI and has been let go. Each sprite
        // therefore needs its own reference, or its image would be unloaded while still cached.
        Assert.Null(avatars.FindAsset(avatars.URI));
        Assert.All(AllAvatars, id =>
        {
            Assert.Equal(1, AssetRefs("avatars", id));
            Assert.False(avatars.FindAsset(id)!.Asset!.IsUnloaded);
            Assert.True(_manager.TryGetAvatarSprite(id, out var sprite) && sprite!.Name == id);
        });

        // The manager holds the last references, so the bundle must go when its node does.
        Host.World.Destroy(_manager.Node);
        Settle();
        Assert.DoesNotContain("avatars", LoadedBundles());
    }

    [Fact]
    public void The_insignia_callback_sees_the_sorted_list_and_every_id_in_it_has_a_sprite()
    {
        Ready();
        string[]? seen = null;
        var withSprites = 0;

        // Everything is read inside the callback, because callers rely on the list and the sprites
        // being complete at that moment.
        _manager.LoadAllGuildInsignia(() =>
        {
            seen = _manager.GetInsignias().ToArray();
            withSprites = seen.Count(id => _manager.TryGetAvatarSprite(id, out var s) && s is not null);
        });
        RunUntil(() => seen is not null, "the insignia collection");

        Assert.Equal(AllInsignia, seen);
        Assert.Equal(AllInsignia.Length, withSprites);
    }

    [Fact]
    public void Avatar_and_insignia_collections_loading_together_each_answer_their_own_caller_once()
    {
        Ready();
        var heard = new List<(string Collection, int Count)>();

        _manager.LoadAllAvatars(() => heard.Add(("avatars", _manager.GetAvatars().Count)));
        _manager.LoadAllGuildInsignia(() => heard.Add(("insignia", _manager.GetInsignias().Count)));
        RunUntil(() => heard.Count == 2, "both collections");
        Host.RunFrames(5);

        // Sorted by name because either collection may finish first. The five frames before this
        // would reveal a callback that ran twice.
        Assert.Equal(new[] { ("avatars", AllAvatars.Length), ("insignia", AllInsignia.Length) }, heard.OrderBy(h => h.Collection));
    }

    [Fact]
    public void A_single_load_and_the_collection_in_flight_together_leave_one_reference_per_cached_sprite()
    {
        Ready();
        Sprite? single = null;
        var collected = false;

        // Both loads bring avatar_03. The surplus reference has to be released, or the count below
        // would be 2 and the bundle would outlive the manager.
        _manager.RequestAvatarSprite("avatar_03", (_, s) => single = s);
        _manager.LoadAllAvatars(() => collected = true);
        RunUntil(() => collected && single is not null, "both loads");
        Settle();

        Assert.All(AllAvatars, id => Assert.Equal(1, AssetRefs("avatars", id)));
        Assert.True(_manager.TryGetAvatarSprite("avatar_03", out var cached));
        Assert.Same(single, cached);

        Host.World.Destroy(_manager.Node);
        Settle();
        Assert.DoesNotContain("avatars", LoadedBundles());
    }

    [Fact]
    public void A_manager_that_goes_while_loads_are_in_flight_answers_none_and_holds_nothing()
    {
        Ready();
        var answers = new List<Sprite?>();
        var collected = false;

        _manager.RequestAvatarSprite("avatar_05", (_, s) => answers.Add(s));
        _manager.LoadAllAvatars(() => collected = true);
        // Destroys the manager before a frame has run. The single request is still answered, once
        // and with none, while the collection's callback is dropped; whatever the loads bring
        // afterwards must be released.
        Host.World.Destroy(_manager.Node);
        Settle();
        Host.RunFrames(10);

        Assert.Equal(new Sprite?[] { null }, answers);
        Assert.False(collected);
        Assert.DoesNotContain("avatars", LoadedBundles());
    }
}

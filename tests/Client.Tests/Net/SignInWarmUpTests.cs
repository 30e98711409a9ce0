/*
 * Exercises the sign-in warm-up, which works on routes, each pairing a record type with a JSON
 * writer and an optional reader. SignInRoutes finds routes in an assembly, WithMembers adds the
 * records those types hold, and Prepare runs the list and returns the types that went through, in
 * order. Most tests therefore compare that result with the routes' own types, so a record that
 * fails shows as a gap. The small classes at the end are shaped to hit single cases, and Counted
 * keeps a static counter that its test resets first.
 */
using CardClient.Net;
using CardClient.Net.AccountSdk;
using CardClient.PvE;
using CardClient.Rules;
using CardClient.Tests.Support;
using Newtonsoft.Json;

namespace CardClient.Tests.Net;

/// <summary>The sign-in road's records are written and read once ahead, without touching any state of the game.</summary>
public sealed class SignInWarmUpTests : ClientTest
{
    [Fact]
    public void Every_record_of_the_sign_in_road_goes_through_with_the_roads_own_settings()
    {
        var routes = SignInWarmUp.SignInRoutes(typeof(SignInWarmUp).Assembly);

        var prepared = SignInWarmUp.Prepare(routes);

        // The whole sequence is compared, order included, so one passed-over route fails the test.
        // The Contains checks guard the other side: an empty route list would satisfy this line by
        // itself.
        Assert.Equal(routes.Select(r => r.Type), prepared);
        // What the menu reads at sign-in, and the account service's requests and answers.
        Assert.Contains(typeof(PlayerProfile), prepared);
        Assert.Contains(typeof(PlayerProfile.Details), prepared);
        Assert.Contains(typeof(ProfileInfo), prepared);
        Assert.Contains(typeof(PellixEnterRequest), prepared);
        Assert.Contains(typeof(PellixEnterResult), prepared);
    }

    [Fact]
    public void The_records_a_sign_in_record_holds_go_through_too()
    {
        var routes = SignInWarmUp.WithMembers(SignInWarmUp.SignInRoutes(typeof(SignInWarmUp).Assembly));

        var prepared = SignInWarmUp.Prepare(routes);

        Assert.Equal(routes.Select(r => r.Type), prepared);
        // The profile's game records, and the account service's answers' inner records, which an empty record does not hold.
        Assert.Contains(typeof(PlayerProfile.Details.Data), prepared);
        Assert.Contains(typeof(List<PlayerProfile.Details.Data>), prepared);
        Assert.Contains(typeof(PellixEnterResult.EnterData), prepared);
    }

    [Fact]
    public void A_records_member_records_follow_it_once_each_with_its_writer_and_reader()
    {
        // Outer reaches Inner twice, through the list Items and the array More, and Leaf twice,
        // through Inner.Leaf and the values of ByName. Each must still come out once.
        var route = new SignInWarmUp.Route(typeof(Outer), JsonMapper.Write, JsonMapper.Read);

        var all = SignInWarmUp.WithMembers(new[] { route });

        // Just the root's place is fixed, at the front. The rest are compared sorted by type name,
        // so the test doesn't depend on the order in which members are walked.
        Assert.Equal(typeof(Outer), all[0].Type);
        // Five types are expected. The array type Inner[] isn't among them, though its element is,
        // and int, string and the enum DayOfWeek add nothing.
        Assert.Equal(
            new[] { typeof(Outer), typeof(List<Inner>), typeof(Inner), typeof(Leaf), typeof(Dictionary<string, Leaf>) }.OrderBy(t => t.Name),
            all.Select(r => r.Type).OrderBy(t => t.Name));
        // Members carry the delegates of the route they were reached from, so they are written and
        // read with the same settings.
        Assert.All(all, r => Assert.Equal((route.Write, route.Read), (r.Write, r.Read)));
        Assert.Equal(all.Select(r => r.Type), SignInWarmUp.Prepare(all));
    }

    [Fact]
    public void The_stores_and_the_inboxs_records_go_through()
    {
        var routes = SignInWarmUp.WithMembers(CardClient.Hangar.StoreRecords.Routes.Concat(CardClient.Social.InboxRecords.Routes));

        Assert.Contains(typeof(CardClient.Hangar.StoreProduct), routes.Select(r => r.Type));
        Assert.Equal(routes.Select(r => r.Type), SignInWarmUp.Prepare(routes));
    }

    [Fact]
    public void Every_record_of_the_mission_servers_first_answers_goes_through()
    {
        Assert.Equal(PvEAnswerRecords.Routes.Select(r => r.Type), SignInWarmUp.Prepare(PvEAnswerRecords.Routes));
    }

    [Fact]
    public void A_record_is_written_without_running_its_constructor()
    {
        // The counter is static and outlives a single test, so it is zeroed before the count is
        // taken.
        Counted.Made = 0;

        // The reader is null: a route that is only written still counts as prepared.
        var prepared = SignInWarmUp.Prepare(new[] { new SignInWarmUp.Route(typeof(Counted), JsonMapper.Write, null) });

        // This must hold for the next check to mean anything, since a skipped route would leave
        // the counter at 0 too.
        Assert.Equal(new[] { typeof(Counted) }, prepared);
        Assert.Equal(0, Counted.Made);
    }

    [Fact]
    public void A_route_that_fails_is_passed_over_and_the_rest_go_through_in_order()
    {
        // Three of the five routes fail, each at a different stage: making the instance, writing
        // it, reading it back. Plain stands in three routes but is expected once, because success
        // is counted per route and not per type.
        var routes = new[]
        {
            new SignInWarmUp.Route(typeof(Plain), JsonMapper.Write, JsonMapper.Read),
            // a type that cannot be made
            new SignInWarmUp.Route(typeof(Shape), JsonMapper.Write, null),
            // a writer that refuses
            new SignInWarmUp.Route(typeof(Plain), _ => throw new JsonSerializationException("refused"), null),
            // a text its reader cannot read
            new SignInWarmUp.Route(typeof(Plain), _ => "{", JsonMapper.Read),
            new SignInWarmUp.Route(typeof(ProfileInfo), JsonMapper.Write, JsonMapper.Read),
        };

        Assert.Equal(new[] { typeof(Plain), typeof(ProfileInfo) }, SignInWarmUp.Prepare(routes));
    }

    [Fact]
    public void A_cancelled_warm_up_writes_nothing()
    {
        using var cancel = new CancellationTokenSource();
        // Cancelled before the call, so the result must be empty and not merely shorter.
        cancel.Cancel();

        Assert.Empty(SignInWarmUp.Prepare(SignInWarmUp.SignInRoutes(typeof(SignInWarmUp).Assembly), cancel.Token));
    }

    [Fact]
    public void Every_rest_operation_of_the_client_has_its_shape_read_ahead()
    {
        var operations = SignInWarmUp.Operations(typeof(SignInWarmUp).Assembly);

        Assert.Contains(typeof(CardClient.PvE.OperationGetMissionData), operations);
        Assert.Contains(typeof(AccountProfileDetailUpdateOp), operations);
        // PrepareOperations returns how many operations went through, so equality with the list's
        // count means none failed.
        Assert.Equal(operations.Count, SignInWarmUp.PrepareOperations(operations));
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        Assert.Equal(0, SignInWarmUp.PrepareOperations(operations, cancel.Token));
    }

    public sealed class Counted
    {
        public static int Made;

        /// <summary>
        /// Raising Made is the constructor's only effect, which makes any run of it visible to the
        /// test.
        /// </summary>
        public Counted() => Made++;

        public int Value { get; set; }
    }

    /// <summary>
    /// Mixes fields and properties, and record members with plain ones, so that member discovery
    /// has to handle both kinds and tell them apart.
    /// </summary>
    public sealed class Outer
    {
        public List<Inner>? Items;
        public Inner[]? More;
        public Dictionary<string, Leaf>? ByName { get; set; }
        public int Count;
        public string? Name;
        public DayOfWeek Day;
    }

    public sealed class Inner
    {
        public Leaf? Leaf { get; set; }
    }

    public sealed class Leaf
    {
        public int Value;
    }

    public sealed class Plain
    {
        public string? Name { get; set; }
    }

    /// <summary>
    /// Abstract, so no instance can be made, even by a way that skips constructors.
    /// </summary>
    public abstract class Shape
    {
        public int Sides { get; set; }
    }
}

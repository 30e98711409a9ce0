/*
 * Compares the classes JsonMapper.Binder allows in a "$type" member with the record classes of the
 * rules assembly, found by reflection. A new concrete subclass of a listed base therefore fails
 * here until the binder allows it.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules;

public class RecordTypeAllowListTests
{
    public static TheoryData<Type> PolymorphicBases => new()
    {
        typeof(Card), typeof(CardTemplate), typeof(ActiveCardData), typeof(BaseTraitEffect),
        typeof(CCGEventData), typeof(GameEventParams), typeof(GameEventResult), typeof(ActiveTraitCardInfo),
    };

    [Theory]
    [MemberData(nameof(PolymorphicBases))]
    public void Every_class_a_polymorphic_member_can_hold_may_be_named_by_the_server(Type baseType)
    {
        var missing = RulesAssembly.Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && baseType.IsAssignableFrom(t) && !JsonMapper.Binder.IsAllowed(t))
            .Select(t => t.Name);

        // Collecting names makes a failure list the classes that are absent.
        Assert.Empty(missing);
    }

    [Fact]
    public void The_thirty_five_effect_classes_are_allowed_under_their_short_names()
    {
        var effects = JsonMapper.Binder.Types.Where(t => t.IsSubclassOf(typeof(BaseTraitEffect))).ToList();

        // Adding or removing an effect class means changing this count.
        Assert.Equal(35, effects.Count);
        Assert.All(effects, t => Assert.Same(t, JsonMapper.Binder.BindToType(null, t.Name)));
    }

    [Fact]
    public void Every_allowed_class_can_be_built_by_the_reader()
    {
        // The reader needs a public constructor without parameters.
        Assert.All(JsonMapper.Binder.Types, t => Assert.NotNull(t.GetConstructor(Type.EmptyTypes)));
    }
}

/*
 * Checks that CodeWarmUp picks the right methods and compiles them without running them.
 * Preparable and Teardowns choose methods by namespace, Prepare compiles them and returns how
 * many, and Callees reads what a method's body calls. The sample types in the second namespace
 * each stand for one case and mark WarmUpProbe when they run. To prove that code was ready, tests
 * compare the runtime's count of methods compiled on the current thread before and after calling
 * it, so nothing new may be called between the two readings.
 */
using System.Reflection;
using CardClient.Shell;
using CardClient.Tests.Shell.WarmUpSample;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell
{
    /// <summary>The warm-up compiles the screens' code ahead without running any of it.</summary>
    public sealed class CodeWarmUpTests : ClientTest
    {
        private static readonly string[] Sample = { typeof(Plain).Namespace! };

        /// <summary>
        /// The probe is static and shared, so the call count is reset for each test. The two flags
        /// are not: they are set by static initialisers, which run once per process.
        /// </summary>
        public CodeWarmUpTests() => WarmUpProbe.Calls = 0;

        /// <summary>
        /// Uses short type names: a nested type appears without its outer type, a generic one with
        /// its arity, as in Box`1, and a constructor as "..ctor" after the type.
        /// </summary>
        private static HashSet<string> Names(IEnumerable<MethodBase> methods) =>
            methods.Select(m => $"{m.DeclaringType!.Name}.{m.Name}").ToHashSet();

        /// <summary>
        /// The refused members have no body (Base.Hook, Shape.Area), need a value type not yet
        /// known (Plain.Made), or lie outside the sample namespace (Elsewhere.Work).
        /// </summary>
        public static TheoryData<string, bool> Members => new()
        {
            // member of the sample namespace, whether it is prepared
            { "Plain.Work", true },
            { "Plain..ctor", true },
            { "Plain.get_Count", true },
            { "Nested.Inner", true },
            { "Base.Shared", true },
            { "Base.Hook", false },
            { "Plain.Generic", true },
            { "Plain.Made", false },
            { "Box`1.Get", true },
            { "Shape.Area", false },
            { "Square.Area", true },
            { "WithStaticState..cctor", true },
            { "Elsewhere.Work", false },
        };

        [Theory]
        [MemberData(nameof(Members))]
        public void Only_members_with_a_body_that_compile_as_they_stand_are_chosen(string member, bool chosen)
        {
            var names = Names(CodeWarmUp.Preparable(typeof(Plain).Assembly, Sample));

            Assert.Equal(chosen, names.Contains(member));
        }

        [Fact]
        public void Every_chosen_member_is_compiled_and_none_is_run()
        {
            var chosen = CodeWarmUp.Preparable(typeof(Plain).Assembly, Sample).ToList();

            // Equal counts mean that no chosen method failed to compile.
            Assert.Equal(chosen.Count, CodeWarmUp.Prepare(chosen));
            // The static constructor of WithStaticState is among the chosen methods, so this shows
            // that it was compiled and yet not run.
            Assert.False(WarmUpProbe.StaticStateMade);
            Assert.Equal(0, WarmUpProbe.Calls);
        }

        [Fact]
        public void An_iterators_body_and_an_interfaces_implementation_are_compiled_ahead_too()
        {
            CodeWarmUp.Prepare(CodeWarmUp.Preparable(typeof(Plain).Assembly, Sample));
            var calls = WarmUpProbe.Calls;
            // The baseline is taken after the warm-up; a method compiled on this thread from here
            // on raises the count.
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

            var steps = Routine.Steps();
            // Calling Steps only creates the iterator. Its body runs in MoveNext of a class the
            // compiler generates, and that method must have been compiled ahead as well.
            steps.MoveNext();
            var area = ((Shape)new Square()).Area();

            // The count is read before the asserts that follow, since their own generic code could
            // be compiled on first use and spoil it.
            Assert.Equal(compiled, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true));
            Assert.Equal((1, 2.0), (steps.Current, area));
            Assert.Equal(calls + 2, WarmUpProbe.Calls);
        }

        [Fact]
        public void Generic_code_is_compiled_ahead_for_reference_types_and_for_the_value_types_the_code_names()
        {
            CodeWarmUp.Prepare(CodeWarmUp.Preparable(typeof(Plain).Assembly, Sample));
            // Created before the baseline, so that its constructor's call is not part of the four
            // counted below.
            var plain = new Plain();
            var calls = WarmUpProbe.Calls;
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

            var keyedBefore = WarmUpProbe.KeyedMade;

            // Reference types share one compiled body, so Box<string> needs no mention in the
            // sample. Box<int> and Keyed<DayOfWeek> have code of their own and are found because
            // Plain's methods name them.
            var shared = new Box<string>().Get();
            var named = plain.Boxed();
            var method = plain.Generic("x");
            var keyed = plain.Keyed();

            Assert.Equal(compiled, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true));
            Assert.Equal((null, 0, "x", 1), (shared, named, method, keyed));
            // The four are Box<string>.Get, Boxed, the Box<int>.Get inside it, and Generic; Keyed
            // does not touch the counter.
            Assert.Equal(calls + 4, WarmUpProbe.Calls);
            // The instantiation's static state was made by the first call, not by the warm-up.
            Assert.Equal((false, true), (keyedBefore, WarmUpProbe.KeyedMade));
        }

        [Fact]
        public void A_methods_callees_are_read_in_its_own_generic_context()
        {
            var callees = CodeWarmUp.Callees(typeof(Plain).GetMethod(nameof(Plain.Boxed))!);

            // Boxed must yield the closed type Box<int> and not the open Box<T>, because only a
            // closed type over a value type can be compiled.
            Assert.Contains(callees, c => c.DeclaringType == typeof(Box<int>) && c.Name == nameof(Box<int>.Get));
            Assert.Contains(callees, c => c.DeclaringType == typeof(Box<int>) && c.IsConstructor);
        }

        [Fact]
        public void Of_the_matchs_code_only_the_steps_that_put_a_component_away_are_picked_and_what_they_call_is_compiled_with_them()
        {
            var teardowns = CodeWarmUp.Teardowns(typeof(Plain).Assembly, Sample).ToList();

            Assert.Equal(new[] { "Leaving.OnDeactivate", "Leaving.OnRemove" }, Names(teardowns).Order());
            // OnRemove calls into Elsewhere, which is outside the sample namespace and so is not
            // picked itself. With followOwn its constructor and Work are compiled along with their
            // caller.
            CodeWarmUp.Prepare(teardowns, followOwn: true);
            // Created before the baseline because its constructor is not among the picked methods
            // and may be compiled here.
            var leaving = new Leaving();
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

            leaving.OnRemove();

            Assert.Equal(compiled, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true));
            Assert.Equal(1, WarmUpProbe.Calls);
        }

        [Fact]
        public void The_client_and_engine_screens_code_compiles_whole()
        {
            var chosen = CodeWarmUp.ClientAssemblies.SelectMany(a => CodeWarmUp.Preparable(a, CodeWarmUp.ScreenNamespaces)).ToList();

            // The hangar's own code, and the engine's scene and UI code its first entry runs.
            Assert.Contains(chosen, m => m.DeclaringType == typeof(CardClient.Hangar.StackedCards));
            Assert.Contains(chosen, m => m.DeclaringType == typeof(CardClient.Engine.UI.RectTransform));
            Assert.Contains(chosen, m => m.DeclaringType == typeof(CardClient.Shell.UIStateManager));
            // The sign-in and the missions' first answers, which come in the frames that bring up the call-sign picker.
            Assert.Contains(chosen, m => m.DeclaringType == typeof(CardClient.PvE.PvEClientManager));
            Assert.Contains(chosen, m => m.DeclaringType == typeof(CardClient.Net.AccountSdk.OvAccountHost));
            Assert.Contains(chosen, m => m.DeclaringType == typeof(CardClient.Engine.Xmpp.XmppClient));
            // The card objects a collection is made of, in the rules' own assembly.
            Assert.Contains(chosen, m => m.DeclaringType == typeof(CardClient.Rules.Card));
            // One method that cannot be compiled is enough to make the two counts differ.
            Assert.Equal(chosen.Count, CodeWarmUp.Prepare(chosen));
        }

        [Fact]
        public void A_cancelled_warm_up_compiles_nothing_more()
        {
            using var cancel = new CancellationTokenSource();
            cancel.Cancel();

            // The token is already cancelled when Prepare starts, so the count of compiled methods
            // must be 0 although there are methods to choose.
            Assert.Equal(0, CodeWarmUp.Prepare(CodeWarmUp.Preparable(typeof(Plain).Assembly, Sample), cancel.Token));
        }
    }

    /// <summary>What the sample's code would leave behind if it ran.</summary>
    public static class WarmUpProbe
    {
        public static bool StaticStateMade;
        public static bool KeyedMade;
        public static int Calls;
    }

    public sealed class Elsewhere
    {
        public void Work() => WarmUpProbe.Calls++;
    }
}

namespace CardClient.Tests.Shell.WarmUpSample
{
    public class Plain
    {
        public int Count => WarmUpProbe.Calls;

        public Plain() => WarmUpProbe.Calls++;

        public void Work() => WarmUpProbe.Calls++;

        public T Generic<T>(T value)
        {
            WarmUpProbe.Calls++;
            return value;
        }

        // Only a value type can stand for T: its code is its own, not shared.
        public T Made<T>() where T : struct => default;

        /// <summary>
        /// Reading First is what triggers the static initialiser of Keyed&lt;DayOfWeek&gt;, and
        /// naming the type here is what lets the warm-up find it.
        /// </summary>
        public int Keyed() => Keyed<DayOfWeek>.First;

        public int Boxed()
        {
            WarmUpProbe.Calls++;
            return new Box<int>().Get();
        }

        public sealed class Nested
        {
            public void Inner() => WarmUpProbe.Calls++;
        }
    }

    public abstract class Base
    {
        public abstract void Hook();

        public void Shared() => WarmUpProbe.Calls++;
    }

    public sealed class Box<T>
    {
        public T? Get()
        {
            WarmUpProbe.Calls++;
            return default;
        }
    }

    public interface Shape
    {
        double Area();
    }

    public sealed class Square : Shape
    {
        /// <summary>
        /// The increment sits inside the condition so that an expression body can both record the
        /// call and return 2.0.
        /// </summary>
        public double Area() => ++WarmUpProbe.Calls > 0 ? 2.0 : 0.0;
    }

    public static class Routine
    {
        public static IEnumerator<int> Steps()
        {
            WarmUpProbe.Calls++;
            yield return 1;
            yield return 2;
        }
    }

    public sealed class Leaving
    {
        public void OnRemove() => new Elsewhere().Work();

        public void OnDeactivate() => WarmUpProbe.Calls++;

        /// <summary>
        /// Has the same shape as OnDeactivate but is no teardown step, so it must stay out of the
        /// picked methods.
        /// </summary>
        public void Other() => WarmUpProbe.Calls++;
    }

    public static class Keyed<T> where T : struct, Enum
    {
        public static readonly int First = Make();

        private static int Make()
        {
            WarmUpProbe.KeyedMade = true;
            // The default DayOfWeek has the value 0 and the hash code 0, so First is 1, which
            // differs from an uninitialised field.
            return default(T).GetHashCode() + 1;
        }
    }

    public static class WithStaticState
    {
        /// <summary>
        /// The field's initialiser gives the type a static constructor, and its run leaves a mark
        /// in the probe.
        /// </summary>
        public static readonly bool Made = Mark();

        private static bool Mark() => WarmUpProbe.StaticStateMade = true;
    }
}

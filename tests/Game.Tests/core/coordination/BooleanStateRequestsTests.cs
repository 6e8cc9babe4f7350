/*
 * Checks how competing requests for one boolean are settled: the highest priority wins, and a
 * disagreement at that priority goes to the default or to a subclass. The arbiter reads and writes
 * the boolean through two delegates, which Make binds to _state while recording each write in
 * _sets. Tests can therefore change _state behind the arbiter's back to see whether it
 * recalculates. The first argument of RequestState adds or removes a request, and the
 * ERequestField flags decide which requests count as the same.
 */
namespace Pravok.Game.Tests.Core.Coordination;

public sealed class BooleanStateRequestsTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this starts false and _sets starts empty.
    /// </summary>
    private bool _state;
    private readonly List<bool> _sets = new();

    private BooleanStateRequests Make(bool defaultState, BooleanStateRequests.ERequestField fields = BooleanStateRequests.ERequestField.SOURCE) =>
        new(s =>
        {
            _state = s;
            _sets.Add(s);
        }, () => _state, defaultState, fields);

    private sealed class FavourTrue : BooleanStateRequests
    {
        public readonly List<int> AskedPriorities = new();

        public FavourTrue(DSetState set, DGetState get) : base(set, get, false) { }

        /// <summary>
        /// Answers true while the default passed to the base is false, so a true outcome of a
        /// conflict can only come from here.
        /// </summary>
        protected override bool ResolveConflict(int priority)
        {
            AskedPriorities.Add(priority);
            return true;
        }
    }

    /// <summary>Requests as "priority:state" separated by blanks, each from its own source.</summary>
    [Theory]
    [InlineData("", false, false)]
    [InlineData("", true, true)]
    [InlineData("1:true 2:false", false, false)]
    [InlineData("2:false 1:true", true, false)]
    [InlineData("5:true 5:false 3:true", true, true)]
    [InlineData("5:true 5:false 3:true", false, false)]
    [InlineData("5:true 5:true 3:false", false, true)]
    [InlineData("-4:true", false, true)]
    [InlineData("0:false 0:false", true, false)]
    public void HighestPriorityWinsAndADisagreementAtTheTopFallsBackToTheDefault(string requests, bool defaultState, bool expected)
    {
        // _state starts false, so the row with no requests and a default of true passes only if
        // construction itself applies the default.
        var arbiter = Make(defaultState);
        foreach (var request in requests.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = request.Split(':');
            // A new source each time keeps requests of equal priority apart. For "5:true 5:false
            // 3:true" with default false, the tie at 5 gives false; the request at 3 is not
            // consulted, though it asks for true.
            arbiter.RequestState(true, new object(), int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), bool.Parse(parts[1]));
        }

        Assert.Equal(expected, _state);
    }

    [Fact]
    public void RemovingTheWinningRequestHandsTheStateToTheNext()
    {
        var arbiter = Make(false);
        var low = new BooleanStateRequests.Context("low");
        var high = new BooleanStateRequests.Context("high");
        arbiter.RequestState(true, low, 1, true);
        arbiter.RequestState(true, high, 2, false);
        Assert.False(_state);

        // Priority 0 differs from the stored 2, yet the request is removed: by default the source
        // alone identifies it.
        arbiter.RequestState(false, high, 0, false);

        Assert.True(_state);
    }

    [Fact]
    public void SameSourceReplacesItsRequestAndUnchangedRequestsDoNotRefresh()
    {
        var arbiter = Make(false);
        var source = new object();
        var other = new object();
        arbiter.RequestState(true, other, 3, false);
        arbiter.RequestState(true, source, 1, true);
        Assert.False(_state);

        // Raises the source's own request from 1 to 4, above the rival's 3. The count of 2 below
        // shows that it was replaced, not added.
        arbiter.RequestState(true, source, 4, true);
        Assert.True(_state);

        int seen = 0;
        arbiter.ForEachStateRequest((_, _, _) => seen++);
        Assert.Equal(2, seen);

        // Set wrong by hand: repeating an identical request leaves it wrong, so no refresh took
        // place.
        _state = false;
        arbiter.RequestState(true, source, 4, true);
        Assert.False(_state);
    }

    [Fact]
    public void SetterIsCalledOnlyWhenTheGetterDisagrees()
    {
        // Already equal to the default, so construction has nothing to write.
        _state = true;
        var arbiter = Make(true);
        Assert.Empty(_sets);

        arbiter.RequestState(true, new object(), 0, true);
        Assert.Empty(_sets);

        // Puts the state out of step, so that Clear has to write the default, true, back.
        _state = false;
        arbiter.Clear();
        Assert.Equal(new[] { true }, _sets);

        arbiter.SetDefaultState(false);
        Assert.Equal(new[] { true, false }, _sets);
    }

    [Fact]
    public void PriorityAndStateFieldsIdentifyRequestsRegardlessOfSource()
    {
        var arbiter = Make(false, BooleanStateRequests.ERequestField.PRIORITY | BooleanStateRequests.ERequestField.STATE);
        arbiter.RequestState(true, new object(), 2, true);
        // Same priority and state as the first, so it is not stored again although its source
        // differs.
        arbiter.RequestState(true, new object(), 2, true);
        arbiter.RequestState(true, new object(), 1, false);
        int count = 0;
        arbiter.ForEachStateRequest((_, _, _) => count++);
        Assert.Equal(2, count);

        // Removes the priority 2 request through an unrelated source, leaving the one at priority
        // 1 that asks for false.
        arbiter.RequestState(false, new object(), 2, true);

        Assert.False(_state);
    }

    [Fact]
    public void NoIdentityFieldsMatchTheFirstRequest()
    {
        var arbiter = Make(false, BooleanStateRequests.ERequestField.NULL);
        var first = new object();
        arbiter.RequestState(true, first, 1, true);
        // With no fields to compare, this matches the stored request and replaces it, source
        // included, despite its lower priority.
        arbiter.RequestState(true, new object(), 0, false);

        var sources = new List<object>();
        arbiter.ForEachStateRequest((s, _, _) => sources.Add(s));
        Assert.Single(sources);
        Assert.NotSame(first, sources[0]);
        Assert.False(_state);
    }

    [Fact]
    public void NullSourceIsRefusedOnAddAndToleratedOnRemove()
    {
        var logs = new List<(Pravok.Engine.LogType, string)>();
        // Held in a variable so that the finally block can detach the same delegate; the log event
        // is static and would otherwise keep it after the test.
        Pravok.Engine.Log.MessageHandler handler = (m, _, t) => logs.Add((t, m));
        Pravok.Engine.Log.MessageReceived += handler;
        try
        {
            var arbiter = Make(false);
            arbiter.RequestState(true, null, 1, true);
            arbiter.RequestState(false, null, 1, true);

            Assert.False(_state);
            Assert.Equal(new[]
            {
                (Pravok.Engine.LogType.Error, "[BooleanStateRequests] Can not add request with null source!"),
                (Pravok.Engine.LogType.Warning, "[BooleanStateRequests] Removing request with null source!"),
            }, logs);
        }
        finally
        {
            Pravok.Engine.Log.MessageReceived -= handler;
        }
    }

    [Fact]
    public void ConflictIsResolvedBySubclassForTheTopPriority()
    {
        var arbiter = new FavourTrue(s => _state = s, () => _state);
        arbiter.RequestState(true, new object(), 5, false);
        arbiter.RequestState(true, new object(), 5, true);
        arbiter.RequestState(true, new object(), 3, false);

        Assert.True(_state);
        // The conflict is at 5, so the request at 3 must not be put to ResolveConflict. How often
        // it is asked is left open.
        Assert.All(arbiter.AskedPriorities, p => Assert.Equal(5, p));
    }

    [Fact]
    public void WalkMayRemoveTheCurrentRequest()
    {
        var arbiter = Make(false);
        arbiter.RequestState(true, new BooleanStateRequests.Context("a"), 1, true);
        // A Context made without a name prints as "Anon", as the list of names below expects.
        arbiter.RequestState(true, new BooleanStateRequests.Context(), 2, true);
        arbiter.RequestState(true, new BooleanStateRequests.Context("c"), 3, true);
        var names = new List<string>();

        // The callback removes the request it has just been given. The walk must still visit each
        // one once, and with none left the state returns to the default, false.
        arbiter.ForEachStateRequest((source, priority, _) =>
        {
            names.Add(source.ToString()!);
            arbiter.RequestState(false, source, priority, true);
        });

        Assert.Equal(new[] { "a", "Anon", "c" }, names);
        Assert.False(_state);
    }
}

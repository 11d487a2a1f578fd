/*
 * Checks FieldReset, which is built for one component type and then puts a used component of that
 * type back to its just-made state. The main test takes a Mixed, changes its fields, calls Apply
 * and compares the result with a second, untouched Mixed. Construction does not throw for a type
 * it cannot handle but reports it in Problem, so Problem is read before Apply; a component of the
 * wrong type makes Apply itself throw.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Dropwell.Engine.Scenes;

namespace Dropwell.Tests.SceneCore;

/// <summary>
/// A reset copies a new component's fields by their places in the object: every kind of field a
/// component holds comes back as a new one has it, what is kept on purpose stays, and what cannot
/// be copied field by field is refused.
/// </summary>
public sealed class FieldResetTests
{
    struct Labelled
    {
        public int Count;
        public string? Label;
        public Vector2 At;
    }

    /// <summary>
    /// Its fields are declared one level above Mixed, so a reset that looked only at the fields
    /// Mixed itself declares would leave them at -1 and null.
    /// </summary>
    class Base : Component
    {
        public int baseValue = 7;
        public string? baseName = "base";
    }

    sealed class Mixed : Base
    {
        public bool flag = true;
        public byte small = 3;
        public double big = 2.5;
        public Vector3 place = new(1, 2, 3);
        public string name = "new";
        public Action? hook;
        public object? later;
        public Labelled labelled = new() { Count = 4, Label = "four", At = new(5, 6) };
        public (string? Name, long Id) pair = ("pair", 9);
        public float? maybe = 1.5f;
        [KeepOnRecycle] public int kept;
        public readonly List<int> made = new();

        protected internal override void OnRecycle() => made.Clear();
    }

    /// <summary>
    /// The attribute repeats the one declared field, so the struct holds two string references
    /// although it declares a single field.
    /// </summary>
    [InlineArray(2)]
    struct TwoNames
    {
        string? first;
    }

    sealed class WithInlineNames : Component
    {
        public TwoNames names;
    }

    [Fact]
    public void Every_field_comes_back_as_a_new_components_and_what_is_kept_stays()
    {
        var reset = new FieldReset(typeof(Mixed));
        Assert.Null(reset.Problem);
        var used = new Mixed();
        // Held before the reset so that the last check can compare the list instance, not its
        // contents.
        var list = used.made;
        used.baseValue = -1; used.baseName = null; used.flag = false; used.small = 200; used.big = -8;
        used.place = new(9, 9, 9); used.name = "used"; used.hook = () => { }; used.later = new object();
        used.labelled = new() { Count = -4, Label = "used", At = new(-5, -6) };
        used.pair = (null, -9); used.maybe = null; used.kept = 42; used.made.Add(1);

        reset.Apply(used);

        var fresh = new Mixed();
        Assert.Equal((fresh.baseValue, fresh.baseName, fresh.flag, fresh.small, fresh.big), (used.baseValue, used.baseName, used.flag, used.small, used.big));
        Assert.Equal((fresh.place, fresh.name, fresh.hook, fresh.later), (used.place, used.name, used.hook, used.later));
        Assert.Equal((fresh.labelled.Count, fresh.labelled.Label, fresh.labelled.At), (used.labelled.Count, used.labelled.Label, used.labelled.At));
        Assert.Equal(fresh.pair, used.pair);
        Assert.Equal(fresh.maybe, used.maybe);
        // A new component has 0 here; 42 surviving shows that KeepOnRecycle excludes the field
        // from the copy.
        Assert.Equal(42, used.kept);
        // kept for the class's OnRecycle, which the scene calls next
        Assert.Same(list, used.made);
    }

    [Fact]
    public void An_inline_array_of_references_is_refused()
    {
        var reset = new FieldReset(typeof(WithInlineNames));
        Assert.Contains("names (an inline array of references)", reset.Problem);
    }

    [Fact]
    public void A_reset_of_another_type_is_refused()
    {
        var reset = new FieldReset(typeof(Mixed));
        Assert.Throws<ArgumentException>(() => reset.Apply(new WithInlineNames()));
    }
}

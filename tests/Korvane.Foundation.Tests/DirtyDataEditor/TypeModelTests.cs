/*
 * Checks the model behind the reader: how keys are hashed, types are named, definition classes are
 * found and described, and objects are created and filled. A registered definition holds its
 * properties under key hashes, a polymorphic one also chooses its implementation by a field value,
 * and the activator builds the instance. Most tests look at definitions, activator entries and
 * module lists held statically, so what they register stays for the rest of the run. Property
 * stores are repeated past the point where a compiled setter takes over.
 */
using Korvane.DirtyDataEditor;
using Korvane.Numerics;
using Xunit;

namespace Korvane.Foundation.Tests.DirtyDataEditor;

public class TypeModelTests
{
    /// <summary>
    /// The empty key gives the 32-bit FNV-1a starting value. For "a" this is XORed with 97 and
    /// multiplied by 16777619, which leaves 3826002220 in 32 bits. "abc" and "ABC" differ, so keys
    /// are case-sensitive, and a character outside the basic plane contributes two units.
    /// </summary>
    public static TheoryData<string, long> Hashes => new()
    {
        { "", 2166136261L },
        { "a", 3826002220L },
        { "abc", 440920331L },
        { "ABC", 1552166763L },
        { "harvesting_power", 1893622996L },
        { "\u00e9", 1812687940L },
        { "\u0416\u0443\u043a", 3274885100L }, // units above 0xFF are XORed in whole, not byte by byte
        { "\ud83d\ude00", 3409036472L },
        { "odd key!", 2898950032L },
    };

    [Theory]
    [MemberData(nameof(Hashes))]
    public void Key_hash_is_fnv1a_over_utf16_units_zero_extended(string key, long expected)
    {
        Assert.Equal(expected, DirtyDataUtils.GetHash(key));
        // Several expected values exceed 2147483647. Widening them to long through a signed int
        // would make them negative, so this check protects the zero extension.
        Assert.True(DirtyDataUtils.GetHash(key) >= 0);
    }

    /// <summary>
    /// Names leave out the namespace, write generic arguments in angle brackets at any depth and
    /// put no space after the comma. Error messages quote these names, so changing the form changes
    /// the messages as well.
    /// </summary>
    public static TheoryData<Type, string> NiceNames => new()
    {
        { typeof(int), "Int32" },
        { typeof(string), "String" },
        { typeof(BigDouble), "BigDouble" },
        { typeof(List<TestDropDef>), "List<TestDropDef>" },
        { typeof(int?), "Nullable<Int32>" },
        { typeof(Dictionary<string, int>), "Dictionary<String,Int32>" },
        { typeof(Dictionary<string, List<int?>>), "Dictionary<String,List<Nullable<Int32>>>" },
    };

    [Theory]
    [MemberData(nameof(NiceNames))]
    public void Display_names_of_types(Type type, string expected)
    {
        Assert.Equal(expected, DirtyDataUtils.GetNiceName(type));
    }

    [Fact]
    public void Two_fields_on_one_key_fail_with_the_collision_message_and_register_nothing()
    {
        var error = Assert.Throws<DirtyDataParseException>(() => DirtyDataTypeModel.RegisterType(typeof(CollidingDef)));
        Assert.Equal("Name collision found between 'power' and 'power' in type 'Korvane.Foundation.Tests.DirtyDataEditor.CollidingDef'. Please rename one of this properties", error.Message);
        // The collision has to be found before the definition is stored; otherwise a later lookup
        // would hand out a half-valid model.
        Assert.False(DirtyDataTypeModel.CachedTypes.ContainsKey(typeof(CollidingDef)));
    }

    [Fact]
    public void Only_classes_that_carry_the_marker_themselves_are_definitions()
    {
        Assert.True(DirtyDataTypeModel.CachedTypes.ContainsKey(typeof(ChildDef)));
        // DerivedChildDef extends a marked class but does not carry the marker, and inheriting is
        // not enough. A subclass that is to be read must be marked itself.
        var error = Assert.Throws<DirtyDataParseException>(() => DirtyDataParser.Parse<DerivedChildDef>("{x: 1}"));
        Assert.Equal("Type 'Korvane.Foundation.Tests.DirtyDataEditor.DerivedChildDef' not marked as [DDEObject]", error.Message);
    }

    [Fact]
    public void Properties_are_own_fields_then_inherited_non_private_ones()
    {
        var derived = DirtyDataTypeModel.GetTypeDefinitionCached(typeof(OrderDerivedDef));
        // The base's private field is missing here because a derived class takes over non-private
        // fields, while the base's own definition below does include it.
        Assert.Equal(new[] { "own", "base_public" }, derived.Properties.Select(p => p.Name));
        var baseDef = DirtyDataTypeModel.GetTypeDefinitionCached(typeof(OrderBaseDef));
        Assert.Equal(new[] { "base_public", "base_private" }, baseDef.Properties.Select(p => p.Name));
        Assert.Equal(4, DirtyDataParser.Parse<OrderBaseDef>("{base_private: 4, base_public: 1}").BasePrivate);
        // A key that works for the base is unknown to the derived definition, so text cannot be
        // moved freely between the two.
        Assert.Throws<DirtyDataParseException>(() => DirtyDataParser.Parse<OrderDerivedDef>("{base_private: 4}"));
    }

    [Fact]
    public void Property_definitions_carry_key_hash_optional_flag_and_default()
    {
        var def = DirtyDataTypeModel.GetTypeDefinitionCached(typeof(RecordDef));
        Assert.True(def.TryGetProperty(DirtyDataUtils.GetHash("count"), out var count));
        // The cast to object gives the tuple the same element type as DefaultValue, so the default
        // is compared as a boxed int.
        Assert.Equal(("count", true, (object?)1, typeof(int)), (count.Name, count.Optional, count.DefaultValue, count.Type));
        Assert.True(def.TryGetProperty(DirtyDataUtils.GetHash("key"), out var key));
        Assert.False(key.Optional);
        // Properties are looked up by hash alone, and "KEY" hashes differently from "key", which
        // is what makes property names case-sensitive.
        Assert.False(def.TryGetProperty(DirtyDataUtils.GetHash("KEY"), out _));
        Assert.False(def.IsPolymorphic);
    }

    [Fact]
    public void Polymorphic_bases_are_inherited_and_implementations_registered_in_scan_order()
    {
        var baseDef = DirtyDataTypeModel.GetTypeDefinitionCached(typeof(TestDropDef));
        Assert.Equal(("type", DirtyDataUtils.GetHash("type")), (baseDef.PolymorphicField, baseDef.PolymorphicFieldHash));
        // The card class is asked directly, showing that an implementation counts as polymorphic
        // through its base.
        Assert.True(DirtyDataTypeModel.GetTypeDefinitionCached(typeof(TestCardDropDef)).IsPolymorphic);
        // Both coin classes remain in the registration list, in scan order. The lookup below
        // returns the first, so a later duplicate is recorded but not used.
        var coins = DirtyDataTypeModel.PolymorphicTypes.Where(r => r.BaseType == typeof(TestDropDef) && r.FieldValue == "coin").Select(r => r.SelfType).ToList();
        Assert.Equal(new[] { typeof(TestCoinDropDef), typeof(TestLateCoinDropDef) }, coins);
        Assert.Equal(typeof(TestCoinDropDef), DirtyDataTypeModel.GetPolymorphicTypeCached(typeof(TestDropDef), "coin"));
        // A null name is treated like an unknown one: the message ends after "name=" and no null
        // argument error appears.
        Assert.Equal("Polymorphic type not found: baseType = Korvane.Foundation.Tests.DirtyDataEditor.TestDropDef, name=",
            Assert.Throws<DirtyDataParseException>(() => DirtyDataTypeModel.GetPolymorphicTypeCached(typeof(TestDropDef), null)).Message);
        Assert.Throws<DirtyDataParseException>(() => DirtyDataTypeModel.GetPolymorphicTypeCached(typeof(TestDropDef), "Coin"));
    }

    [Fact]
    public void Create_operations_refuse_the_wrong_kind_of_class()
    {
        var polymorphic = DirtyDataTypeModel.GetTypeDefinitionCached(typeof(TestDropDef));
        // A polymorphic definition cannot be created without its field value, and a plain one does
        // not accept such a value. Callers have to test IsPolymorphic first and pick the matching
        // method.
        Assert.Equal("Must not call CreateInstance for polymorphic type", Assert.Throws<InvalidOperationException>(() => polymorphic.CreateInstance()).Message);
        var plain = DirtyDataTypeModel.GetTypeDefinitionCached(typeof(ChildDef));
        Assert.Equal("Must not call CreateInstance for non-polymorphic type", Assert.Throws<InvalidOperationException>(() => plain.CreatePolymorphicInstance("x", out _)).Message);
        // The out parameter returns the chosen class, which the caller needs in order to continue
        // with the implementation's fields instead of the base's.
        var card = polymorphic.CreatePolymorphicInstance("card", out var implementation);
        Assert.Equal(typeof(TestCardDropDef), implementation);
        Assert.IsType<TestCardDropDef>(card);
    }

    [Fact]
    public void A_class_without_a_parameterless_constructor_is_created_zero_filled()
    {
        // Since no constructor runs, a starting value for such a class has to be declared as a
        // property default to show up in the result.
        var def = DirtyDataParser.Parse<NoDefaultConstructorDef>("{}");
        Assert.Equal(5, def.x); // its default
        Assert.Equal(0, def.initialised); // field initialisers did not run
    }

    [Fact]
    public void Activator_prefers_a_registered_factory_and_a_later_registration_replaces_it()
    {
        var made = new List<string>();
        // The factory's return type decides which type it is registered for. Both factories note
        // their call, so the list reveals which one ran and that it ran once.
        DirtyDataTypeActivator.Register(() => { made.Add("first"); return new Stack<TestColor>(); });
        DirtyDataTypeActivator.Register(() => { made.Add("second"); return new Stack<TestColor>(); });
        Assert.IsType<Stack<TestColor>>(DirtyDataTypeActivator.CreateInstance(typeof(Stack<TestColor>)));
        Assert.Equal(new[] { "second" }, made);
        Assert.Equal(0, DirtyDataTypeActivator.CreateInstance(typeof(int)));
        // The entry for int exists but holds null, so the zero above was produced without a
        // constructor. Code reading Constructors has to allow for null values.
        Assert.Null(DirtyDataTypeActivator.Constructors[typeof(int)]);
    }

    [Fact]
    public void The_framework_is_the_last_scanned_module()
    {
        var modules = DirtyDataUtils.DependantAssemblies;
        Assert.Equal(DirtyDataUtils.FrameworkAssemblyName, modules[^1].GetName().Name);
        Assert.Contains(typeof(TypeModelTests).Assembly, modules);
        // Nothing is asserted about the result; the test passes if this explicit call completes
        // without throwing.
        DirtyDataTypeModel.Initialize();
    }

    [Fact]
    public void Chained_messages_keep_only_the_inner_message()
    {
        var inner = new DirtyDataParseException("inner");
        var outer = new DirtyDataParseException("outer", inner, "source text".AsSpan());
        // This joining is what builds the long property chains, one prefix per level. The inner
        // exception is folded into the text and not kept, and the source text passed along does
        // not appear in the message.
        Assert.Equal("outer: inner", outer.Message);
        Assert.Null(outer.InnerException);
        Assert.Equal("plain", new DirtyDataParseException("plain", "source text".AsSpan()).Message);
    }

    /// <summary>
    /// The starting values differ from what the test stores: -1 is not a loop index, and Blue is
    /// not produced by i % 2. A store that silently did nothing would therefore be noticed.
    /// </summary>
    private sealed class StoreTarget
    {
        public int number = -1;
        public int? maybe = -1;
        public long wide = -1;
        public string? text = "-";
        public TestColor color = TestColor.Blue;
    }

    [Fact]
    public void Stores_agree_before_and_after_the_setters_are_compiled()
    {
        // Early stores go through reflection, later ones through a compiled setter: both paths must
        // store alike and reject alike.
        var target = new StoreTarget();
        // Builds the property definitions straight from the fields, without a marked class, as
        // required properties with a null default.
        var fields = typeof(StoreTarget).GetFields().ToDictionary(f => f.Name, f => new DirtyDataEditorPropertyDefinition(f, f.Name, false, null));
        // Every field is used in each round, so 48 more rounds than the threshold give the later
        // path plenty of stores as well.
        for (var i = 0; i < DirtyDataEditorPropertyDefinition.CompileAfterStores + 48; i++)
        {
            fields["number"].SetValue(target, i);
            Assert.Equal(i, target.number);
            // A boxed int goes into the nullable field on even rounds and null on odd ones, so
            // both states are stored over each other.
            fields["maybe"].SetValue(target, i % 2 == 0 ? i : null);
            Assert.Equal(i % 2 == 0 ? i : null, target.maybe);
            // Null in a plain int field means zero and is not an error; null defaults of value
            // types rely on this.
            fields["number"].SetValue(target, null);
            Assert.Equal(0, target.number);
            fields["text"].SetValue(target, "t" + i);
            Assert.Equal("t" + i, target.text);
            fields["color"].SetValue(target, (TestColor)(i % 2));
            Assert.Equal((TestColor)(i % 2), target.color);

            // A value of another type is not widened or converted on either path.
            Assert.Throws<InvalidCastException>(() => fields["wide"].SetValue(target, 1));
            // Plain reflection would raise ArgumentException for this mismatch and would widen the
            // int for the long field, so the early path cannot simply pass values through if it is
            // to match the compiled one.
            Assert.Throws<InvalidCastException>(() => fields["text"].SetValue(target, 1));
        }
    }

    private sealed class FailingConstructorDef
    {
        public FailingConstructorDef() => throw new InvalidOperationException("not here");
    }

    [Fact]
    public void A_failing_constructor_surfaces_its_own_exception()
    {
        // Repeating the call covers a first creation as well as later ones that may use stored
        // state. Throws demands the exact type, so a TargetInvocationException wrapped around the
        // constructor's error would fail.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("not here", Assert.Throws<InvalidOperationException>(() => DirtyDataTypeActivator.CreateInstance(typeof(FailingConstructorDef))).Message);
        }
    }
}

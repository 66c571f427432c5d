/*
 * Builds objects by reflection for a module's install: it picks the type's one public constructor,
 * resolves its parameters and [Inject] fields through GetInternal, then calls the constructor and
 * writes the fields. The CreateInstance pair does this once, while the CreateFactory methods
 * resolve up front and keep the results in a FactoryState that builds a new object at each call.
 * Resolving a field and writing it are separate steps that share an InjectionCell, so with
 * lazyInject they can wait for queued lazy actions. InjectValuePlaceholder keeps open the places
 * of arguments supplied by the caller.
 */
using System.Globalization;
using System.Reflection;
using Korvane.Platform.Logging;

namespace Korvane.Install;

public abstract partial class ScriptableModule
{
    public sealed partial class Resolver
    {
        /// <summary>
        /// DeclaredOnly makes each GetFields call return one class level, so the walk up the base
        /// types meets no field twice.
        /// </summary>
        private const BindingFlags DeclaredInstanceFields =
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

        /// <summary>Builds a new instance by constructor injection and fills its [Inject] fields, now or in the lazy phase.</summary>
        public async Task<object> CreateInstanceInternalAsync(Type type, bool lazyInject = false)
        {
            // Stands before the try so that a null type surfaces as ArgumentNullException;
            // ResolveFailure reads type.Name and could not report it.
            ArgumentNullException.ThrowIfNull(type);
            try
            {
                var constructor = GetSingleConstructor(type);
                var arguments = await ResolveConstructorParameters(type, constructor, Type.EmptyTypes);
                var injector = await CreateFieldsInjector(type, lazyInject);
                return CreateAndInjectInstance(constructor, arguments, injector, lazyInject);
            }
            catch (Exception e)
            {
                throw ResolveFailure(type, e);
            }
        }

        /// <summary>As <see cref="CreateInstanceInternalAsync(Type, bool)"/>, with <paramref name="argument"/> in every constructor parameter of type T1; fields are injected at once.</summary>
        public async Task<object> CreateInstanceInternalAsync<T1>(Type type, T1 argument)
        {
            ArgumentNullException.ThrowIfNull(type);
            try
            {
                var constructor = GetSingleConstructor(type);
                var arguments = await ResolveConstructorParameters(type, constructor, [typeof(T1)]);
                var injector = await CreateFieldsInjector(type, false);
                // A constructor (int, IClock, int) called with 5 goes from [placeholder, clock,
                // placeholder] to [5, clock, 5]. The list belongs to this call alone, so it is
                // filled in place.
                for (var i = 0; i < arguments.Length; i++)
                {
                    if (arguments[i] is InjectValuePlaceholder placeholder && placeholder.ParameterType == typeof(T1))
                    {
                        arguments[i] = argument;
                    }
                }

                return CreateAndInjectInstance(constructor, arguments, injector, false);
            }
            catch (Exception e)
            {
                throw ResolveFailure(type, e);
            }
        }

        /// <summary>A factory without arguments: dependencies resolved once now, a new instance at every call.</summary>
        public async Task<Func<TResult>> CreateFactoryInternalAsync<TResult>(Type type)
        {
            ArgumentNullException.ThrowIfNull(type);
            // No catch surrounds these steps, so a failure reaches the caller as it was thrown,
            // without the wrapping that CreateInstanceInternalAsync adds.
            var constructor = GetSingleConstructor(type);
            var arguments = await ResolveConstructorParameters(type, constructor, Type.EmptyTypes);
            var injector = await CreateFieldsInjector(type, false);
            var state = new FactoryState(constructor, arguments, injector);
            // The list holds no placeholders here, so the null slots are never read.
            return () => (TResult)state.Create(this, null, null, null, null, null, null);
        }

        /// <summary>
        /// Constructor parameters of exactly type T1 take the argument of each call; the others are
        /// resolved once now and shared by all the instances. With lazyInject the field values
        /// arrive only in the lazy phase, so a call before that finds them unresolved.
        /// </summary>
        public async Task<Func<T1, TResult>> CreateFactoryInternalAsync<T1, TResult>(Type type, bool lazyInject = false)
        {
            ArgumentNullException.ThrowIfNull(type);
            var constructor = GetSingleConstructor(type);
            var arguments = await ResolveConstructorParameters(type, constructor, [typeof(T1)]);
            var injector = await CreateFieldsInjector(type, lazyInject);
            var state = new FactoryState(constructor, arguments, injector);
            return a1 => (TResult)state.Create(this, typeof(T1), a1, null, null, null, null);
        }

        /// <summary>
        /// Matching goes by type, so the constructor's own order is free: with T1 int and T2
        /// string, a constructor (string, IClock, int) called through the factory with (7, "x")
        /// receives ("x", clock, 7).
        /// </summary>
        public async Task<Func<T1, T2, TResult>> CreateFactoryInternalAsync<T1, T2, TResult>(Type type, bool lazyInject = false)
        {
            ArgumentNullException.ThrowIfNull(type);
            var constructor = GetSingleConstructor(type);
            var arguments = await ResolveConstructorParameters(type, constructor, [typeof(T1), typeof(T2)]);
            var injector = await CreateFieldsInjector(type, lazyInject);
            var state = new FactoryState(constructor, arguments, injector);
            return (a1, a2) => (TResult)state.Create(this, typeof(T1), a1, typeof(T2), a2, null, null);
        }

        /// <summary>
        /// Two arguments of the same type cannot be told apart: with T1, T2 and T3 all int, a call
        /// with (1, 2, 3) puts 3 in each int parameter.
        /// </summary>
        public async Task<Func<T1, T2, T3, TResult>> CreateFactoryInternalAsync<T1, T2, T3, TResult>(Type type, bool lazyInject = false)
        {
            ArgumentNullException.ThrowIfNull(type);
            var constructor = GetSingleConstructor(type);
            var arguments = await ResolveConstructorParameters(type, constructor, [typeof(T1), typeof(T2), typeof(T3)]);
            var injector = await CreateFieldsInjector(type, lazyInject);
            var state = new FactoryState(constructor, arguments, injector);
            return (a1, a2, a3) => (TResult)state.Create(this, typeof(T1), a1, typeof(T2), a2, typeof(T3), a3);
        }

        /// <summary>
        /// The module named is the one whose install made the request, not the one that provides
        /// the type. The cause is kept as the inner exception, whose text the exception adds to its
        /// message.
        /// </summary>
        private ScriptableModuleTypeResolveException ResolveFailure(Type type, Exception cause) =>
            new("Failed to resolve instance of '" + type.Name + "' in module '" + module.name + "'", cause);

        /// <summary>
        /// Demands exactly one public constructor, so the set of dependencies is never ambiguous;
        /// non-public ones are not counted. An interface has none and is refused, so callers must
        /// pass the implementing type.
        /// </summary>
        private static ConstructorInfo GetSingleConstructor(Type type)
        {
            var constructors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public);
            if (constructors.Length == 0)
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Type '{0}' has not public constructor", type));
            }

            if (constructors.Length > 1)
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Type '{0}' must contains a single public constructor", type));
            }

            return constructors[0];
        }

        /// <summary>
        /// Fills the list in the constructor's parameter order, awaiting one dependency at a time.
        /// A type in placeholderTypes is never requested from the container, even when some module
        /// provides it.
        /// </summary>
        private async Task<object?[]> ResolveConstructorParameters(Type type, ConstructorInfo constructor, Type[] placeholderTypes)
        {
            var parameters = constructor.GetParameters();
            var arguments = new object?[parameters.Length];
            for (var i = 0; i < parameters.Length; i++)
            {
                var parameterType = parameters[i].ParameterType;
                // Exact type equality: a parameter declared as a base class or interface of a
                // placeholder type is resolved from the container instead.
                if (Array.IndexOf(placeholderTypes, parameterType) >= 0)
                {
                    arguments[i] = new InjectValuePlaceholder(parameterType);
                    continue;
                }

                try
                {
                    arguments[i] = await GetInternal(parameterType);
                }
                catch (Exception e)
                {
                    // A fault of the content is reported once, by the boot, with its own message
                    // first; a line per model that needed it would bury that message.
                    if (Korvane.Boot.BootFailure.Cause(e) is not Korvane.Boot.IContentFault)
                    {
                        Log.Error("Failed to construct ctor of type '" + type.Name + "'");
                    }

                    // Rethrown unchanged, so the caller can wrap or inspect the original
                    // exception; the first parameter that fails ends the whole list.
                    throw;
                }
            }

            return arguments;
        }

        /// <summary>
        /// The class's own fields of any visibility come first, then the non-private fields of each base;
        /// a private field of a base class is that class's business and is never touched.
        /// </summary>
        private static List<FieldInfo> GetInjectedFields(Type type)
        {
            var result = new List<FieldInfo>();
            for (var current = type; current != null; current = current.BaseType)
            {
                foreach (var field in current.GetFields(DeclaredInstanceFields))
                {
                    // IsPrivate is true for private alone, so protected, internal and private
                    // protected fields of a base class pass.
                    if (current != type && field.IsPrivate)
                    {
                        continue;
                    }

                    if (field.IsDefined(typeof(InjectAttribute), false))
                    {
                        result.Add(field);
                    }
                }
            }

            return result;
        }

        /// <summary>
        /// Returns a delegate that writes the [Inject] fields of the object it is given, or null
        /// when the type has none. The values live in cells outside the target, so one delegate
        /// serves many instances and can exist before its values do.
        /// </summary>
        private async Task<Action<object>?> CreateFieldsInjector(Type type, bool lazyInject)
        {
            Action<object>? injector = null;
            foreach (var field in GetInjectedFields(type))
            {
                // A new cell for each field, captured by the lambdas below, lets the resolving
                // step and the setter meet on the same value after this method has returned.
                var cell = new InjectionCell(field);
                if (lazyInject)
                {
                    installer.QueueLazyAction(async () =>
                    {
                        try
                        {
                            cell.Value = await GetInternal(field.FieldType);
                        }
                        catch (Exception e)
                        {
                            // A queued action runs outside the catch of
                            // CreateInstanceInternalAsync, so it wraps its own failure, naming the
                            // field's type rather than the owner's.
                            throw ResolveFailure(field.FieldType, e);
                        }

                        // Set last, so a cell whose resolving failed or is still under way counts
                        // as unset.
                        cell.IsSet = true;
                    });
                }
                else
                {
                    cell.Value = await GetInternal(field.FieldType);
                    cell.IsSet = true;
                }

                var className = type.Name;
                // Adding to the delegate means one call runs the setters in the order
                // GetInjectedFields gave.
                injector += target =>
                {
                    // Reached when a target is injected before the lazy action has resolved the
                    // field, as when a lazy factory is called during installation. The error is
                    // only logged: the write below still runs, with Value as it stands.
                    if (!cell.IsSet)
                    {
                        Log.Error("Injection for '" + className + "' was initiated during modules installation");
                    }

                    cell.Field.SetValue(target, cell.Value);
                };
            }

            return injector;
        }

        /// <summary>
        /// The constructor runs before any field is written, so its body cannot rely on [Inject]
        /// fields.
        /// </summary>
        private object CreateAndInjectInstance(ConstructorInfo constructor, object?[] arguments, Action<object>? injector, bool lazyInject)
        {
            // DoNotWrapExceptions: a failing constructor surfaces as its own error, not as a reflection wrapper.
            var instance = constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, arguments, CultureInfo.InvariantCulture);
            if (lazyInject)
            {
                // CreateFieldsInjector has already queued the actions that resolve the values, and
                // this write depends on running after them. Meanwhile the caller holds, and may
                // register, an instance whose fields are not yet filled.
                installer.QueueLazyAction(() => InjectInstanceLazy(instance, injector));
            }
            else
            {
                injector?.Invoke(instance);
            }

            return instance;
        }

        /// <summary>
        /// Gives the synchronous write the Task shape of a lazy action; with a null injector it
        /// does nothing.
        /// </summary>
        private static Task InjectInstanceLazy(object instance, Action<object>? injector)
        {
            injector?.Invoke(instance);
            return Task.CompletedTask;
        }

        /// <summary>Stands in a constructor-argument list for a parameter that a factory argument fills later.</summary>
        public sealed class InjectValuePlaceholder
        {
            public InjectValuePlaceholder(Type parameterType)
            {
                ParameterType = parameterType;
            }

            /// <summary>
            /// Compared with the argument types to decide which argument takes this place.
            /// </summary>
            public Type ParameterType { get; }
        }

        /// <summary>One injected field's value, shared by the step that resolves it and the setter that writes it.</summary>
        private sealed class InjectionCell
        {
            public InjectionCell(FieldInfo field)
            {
                Field = field;
            }

            public FieldInfo Field { get; }

            /// <summary>
            /// Null until resolved; IsSet, not a null test, tells whether resolving has finished.
            /// </summary>
            public object? Value { get; set; }

            public bool IsSet { get; set; }
        }

        /// <summary>
        /// What a factory keeps between calls. Create changes none of it, so the same constructor,
        /// resolved dependencies and field setters serve every instance.
        /// </summary>
        private sealed class FactoryState
        {
            private readonly ConstructorInfo constructor;
            private readonly object?[] arguments;
            private readonly Action<object>? injector;

            public FactoryState(ConstructorInfo constructor, object?[] arguments, Action<object>? injector)
            {
                this.constructor = constructor;
                this.arguments = arguments;
                this.injector = injector;
            }

            /// <summary>
            /// Copies the argument list and fills its placeholders: the T1 argument first, then T2, then T3,
            /// so with equal argument types every such parameter ends up with the later argument.
            /// </summary>
            public object Create(Resolver resolver, Type? t1, object? a1, Type? t2, object? a2, Type? t3, object? a3)
            {
                // The stored list must keep its placeholders: filled in place, it would give every
                // later call the arguments of the first.
                var copy = (object?[])arguments.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    if (copy[i] is not InjectValuePlaceholder placeholder)
                    {
                        continue;
                    }

                    var parameterType = placeholder.ParameterType;
                    // Slots the factory does not use pass a null type, which equals no parameter
                    // type. The three tests are not exclusive, and the last match stays.
                    if (parameterType == t1)
                    {
                        copy[i] = a1;
                    }

                    if (parameterType == t2)
                    {
                        copy[i] = a2;
                    }

                    if (parameterType == t3)
                    {
                        copy[i] = a3;
                    }
                }

                // False even for a lazy factory: the fields are written now from the shared cells,
                // and nothing is queued per instance.
                return resolver.CreateAndInjectInstance(constructor, copy, injector, false);
            }
        }
    }
}

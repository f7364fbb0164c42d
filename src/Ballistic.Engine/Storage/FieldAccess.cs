using System.Reflection;
using System.Reflection.Emit;

namespace Ballistic.Engine;

/// <summary>
/// Compiled field access for the record encoders, made once per field: reflection boxes every value it reads
/// and is slow, and saves read the same fields every few seconds. Each accessor is a few IL instructions in a
/// dynamic method (the expression compiler would cost an assembly and its own compiling for the same code).
/// </summary>
internal static class FieldAccess
{
    /// <summary>Reads the field of a record (a value type comes boxed, as from reflection).</summary>
    public static Func<object, object?> Reader(FieldInfo field)
    {
        var method = new DynamicMethod("Read" + field.Name, typeof(object), [typeof(object)], field.DeclaringType!.Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        LoadField(il, field);
        if (field.FieldType.IsValueType) il.Emit(OpCodes.Box, field.FieldType);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object, object?>>();
    }

    /// <summary>
    /// Hands the field of a record, unboxed, to <paramref name="write"/>: an instance method of the writer that
    /// takes the field's type, or a static method taking the writer and the value. Throws
    /// <see cref="ArgumentException"/> when the method does not take the field's type.
    /// </summary>
    public static Action<TWriter, object> Writer<TWriter>(FieldInfo field, MethodInfo write)
    {
        var parameters = write.GetParameters();
        var value = write.IsStatic ? (parameters.Length == 2 ? parameters[1].ParameterType : null) : (parameters.Length == 1 ? parameters[0].ParameterType : null);
        if (value is null || !Takes(value, field.FieldType) || (write.IsStatic && !parameters[0].ParameterType.IsAssignableFrom(typeof(TWriter))))
            throw new ArgumentException($"{write.Name} does not take the field {field.Name} ({field.FieldType})", nameof(write));
        var method = new DynamicMethod("Write" + field.Name, null, [typeof(TWriter), typeof(object)], field.DeclaringType!.Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldarg_1);
        LoadField(il, field);
        il.Emit(write.IsStatic || !write.IsVirtual ? OpCodes.Call : OpCodes.Callvirt, write);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<TWriter, object>>();
    }

    /// <summary>As a call expression would take it: a value type only as itself, a reference as any type it can be.</summary>
    private static bool Takes(Type parameter, Type field) =>
        field.IsValueType || parameter.IsValueType ? parameter == field : parameter.IsAssignableFrom(field);

    /// <summary>The record on the stack becomes its field's value.</summary>
    private static void LoadField(ILGenerator il, FieldInfo field)
    {
        var owner = field.DeclaringType!;
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldfld, field);
    }
}

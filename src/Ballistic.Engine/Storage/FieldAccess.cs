using System.Linq.Expressions;
using System.Reflection;

namespace Ballistic.Engine;

/// <summary>
/// Compiled field access for the record encoders, made once per field: reflection boxes every value it reads
/// and is slow, and saves read the same fields every few seconds.
/// </summary>
internal static class FieldAccess
{
    /// <summary>Reads the field of a record (a value type comes boxed, as from reflection).</summary>
    public static Func<object, object?> Reader(FieldInfo field)
    {
        var record = Expression.Parameter(typeof(object), "record");
        var body = Expression.Convert(Value(record, field), typeof(object));
        return Expression.Lambda<Func<object, object?>>(body, record).Compile();
    }

    /// <summary>
    /// Hands the field of a record, unboxed, to <paramref name="write"/>: an instance method of the writer that
    /// takes the field's type, or a static method taking the writer and the value.
    /// </summary>
    public static Action<TWriter, object> Writer<TWriter>(FieldInfo field, MethodInfo write)
    {
        var writer = Expression.Parameter(typeof(TWriter), "writer");
        var record = Expression.Parameter(typeof(object), "record");
        var value = Value(record, field);
        var call = write.IsStatic ? Expression.Call(write, writer, value) : Expression.Call(writer, write, value);
        return Expression.Lambda<Action<TWriter, object>>(call, writer, record).Compile();
    }

    private static MemberExpression Value(ParameterExpression record, FieldInfo field) =>
        Expression.Field(Expression.Convert(record, field.DeclaringType!), field);
}

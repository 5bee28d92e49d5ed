using System.Text;

namespace Lua.Binding;

/// <summary>Readable type names for messages: namespace-qualified, nested types joined by ".", generics spelled out.</summary>
public static class LuaTypeName
{
    public static string Of(Type type)
    {
        var builder = new StringBuilder();
        Append(builder, type);
        return builder.ToString();
    }

    private static void Append(StringBuilder builder, Type type)
    {
        if (type.IsArray)
        {
            Append(builder, type.GetElementType()!);
            builder.Append('[').Append(',', type.GetArrayRank() - 1).Append(']');
            return;
        }
        int start = builder.Length;
        if (type.IsNested) Append(builder, type.DeclaringType!);
        else if (!string.IsNullOrEmpty(type.Namespace)) builder.Append(type.Namespace);
        if (builder.Length > start) builder.Append('.');
        string name = type.Name;
        int tick = name.IndexOf('`');
        builder.Append(tick < 0 ? name : name[..tick]);
        if (!type.IsGenericType) return;
        // Only the arguments that belong to this level; outer ones were printed with the declaring type.
        Type[] arguments = type.GetGenericArguments();
        int inherited = type.IsNested ? type.DeclaringType!.GetGenericArguments().Length : 0;
        if (arguments.Length <= inherited) return;
        builder.Append('<');
        for (int i = inherited; i < arguments.Length; i++)
        {
            if (i > inherited) builder.Append(',');
            Append(builder, arguments[i]);
        }
        builder.Append('>');
    }
}

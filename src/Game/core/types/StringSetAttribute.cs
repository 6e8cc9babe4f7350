/*
 * Ties a string field to the strings a named method returns, by reflection. The constructor looks
 * the method up and checks its shape once; reading the property then runs the method again, so a
 * changed set shows at the next read.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace KelvorEngine;

/// <summary>Offers a string field the strings a static method returns, for the inspector to choose from.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class StringSetAttribute : Attribute
{
    public static readonly string LOG_TAG = "[StringSetAttribute] ";

    private readonly MethodInfo? _getStringSetMethodInfo;

    [SuppressMessage("Usage", "CA2201:Do not raise reserved exception types", Justification = "Callers are told an invalid method is a general error.")]
    public StringSetAttribute(Type getStringSetMethodClass, string getStringSetMethodName)
    {
        // GetMethod by name alone finds only public methods, and throws an ambiguity error of its
        // own when the name is overloaded.
        _getStringSetMethodInfo = getStringSetMethodClass.GetMethod(getStringSetMethodName);
        if (!IsValidGetStringSetMethod(_getStringSetMethodInfo))
            throw new Exception(LOG_TAG + "Invalid getStringSetMethod '" + getStringSetMethodName + "' in type '" + getStringSetMethodClass.FullName + "'");
    }

    /// <summary>A static method without parameters that returns an array of strings.</summary>
    public static bool IsValidGetStringSetMethod(MethodInfo? methodInfo) =>
        methodInfo is not null
        && methodInfo.IsStatic
        && methodInfo.ReturnType.IsArray
        && methodInfo.ReturnType.GetElementType() == typeof(string)
        && methodInfo.GetParameters().Length == 0;

    /// <summary>
    /// Both arguments can be null because the constructor accepts only a static method without
    /// parameters.
    /// </summary>
    public string[]? _pStringSet => _getStringSetMethodInfo?.Invoke(null, null) as string[];
}

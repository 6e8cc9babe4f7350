using System.Diagnostics.CodeAnalysis;
using System.Xml;

namespace KelvorEngine;

/// <summary>
/// Child-element lookups and edits on an XML document model. An element's children are its child nodes that are
/// elements; names are compared exactly, by qualified name.
/// </summary>
public static class XmlUtils
{
    private static readonly char[] s_pathSeparators = { '/', '\\' };

    /// <summary>The first child element the predicate accepts (the first child element without one); null when none.</summary>
    public static XmlElement? FindXmlChild(XmlElement parentElem, Predicate<XmlElement>? match)
    {
        foreach (XmlNode node in parentElem.ChildNodes)
            if (node is XmlElement element && (match is null || match(element))) return element;
        return null;
    }

    /// <summary>Follows names separated by "/" or "\" one level each, taking the first child of that name.</summary>
    public static XmlElement? FindXmlElement(XmlElement parentElem, string? elementPath)
    {
        if (string.IsNullOrEmpty(elementPath)) return null;
        XmlElement? current = parentElem;
        foreach (var name in elementPath.Split(s_pathSeparators))
        {
            current = FindXmlChild(current, e => e.Name == name);
            if (current is null) return null;
        }
        return current;
    }

    [SuppressMessage("Usage", "CA2201:Do not raise reserved exception types", Justification = "Callers are told a create function that yields nothing is a general error.")]
    public static XmlElement AddXmlChild(XmlElement parentElem, Func<XmlElement?> createFunc, Action<XmlElement>? setAction)
    {
        var child = createFunc() ?? throw new Exception("Failed to create child element");
        parentElem.AppendChild(child);
        setAction?.Invoke(child);
        return child;
    }

    /// <summary>Appends a new element named <paramref name="childName"/> in the parent's namespace.</summary>
    public static XmlElement AddXmlChild(XmlElement parentElem, string childName, Action<XmlElement>? setAction)
    {
        var document = parentElem.OwnerDocument;
        return AddXmlChild(parentElem, () => document.CreateElement(childName, parentElem.NamespaceURI), setAction);
    }

    /// <summary>Updates the first matching child, or adds a new one when none matches.</summary>
    public static XmlElement SetXmlChild(XmlElement parentElem, Predicate<XmlElement> findPred, Func<XmlElement?> createFunc, Action<XmlElement>? setAction)
    {
        var existing = FindXmlChild(parentElem, findPred);
        if (existing is null) return AddXmlChild(parentElem, createFunc, setAction);
        setAction?.Invoke(existing);
        return existing;
    }

    public static XmlElement SetXmlChild(XmlElement parentElem, string childName, Action<XmlElement>? setAction)
    {
        var document = parentElem.OwnerDocument;
        return SetXmlChild(parentElem, e => e.Name == childName, () => document.CreateElement(childName), setAction);
    }

    /// <summary>Removes the first matching child element; false when none matched.</summary>
    public static bool RemoveXmlChild(XmlElement parentElem, Predicate<XmlElement> findPred)
    {
        var child = FindXmlChild(parentElem, findPred);
        if (child is null) return false;
        parentElem.RemoveChild(child);
        return true;
    }

    public static bool RemoveXmlChild(XmlElement parentElem, string childName) =>
        RemoveXmlChild(parentElem, e => e.Name == childName);
}

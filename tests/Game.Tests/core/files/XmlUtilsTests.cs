/*
 * Checks how the XmlUtils helpers find, add, update and remove child elements of an XML element.
 * Root parses a literal into a fresh document, a helper runs on its root element, and the
 * assertions read the returned element or the serialized root. No state passes from one test to
 * the next.
 */
using System.Xml;
using KelvorEngine;

namespace Pravok.Game.Tests.Files;

public class XmlUtilsTests
{
    private static XmlElement Root(string xml)
    {
        var doc = new XmlDocument();
        doc.LoadXml(xml);
        return doc.DocumentElement!;
    }

    /// <summary>
    /// "a/c" gives null although the second a holds a c: the search enters the first a and does not
    /// go back. The empty step in "a//b" matches nothing.
    /// </summary>
    [Theory]
    [InlineData("a/b", "first")]
    [InlineData("a\\b", "first")]
    [InlineData("a//b", null)]
    [InlineData("a/c", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void FindXmlElementFollowsThePathThroughFirstMatches(string? path, string? expectedId)
    {
        var root = Root("<r><!-- note --><a><b id='first'/><b id='second'/></a><a><c/></a></r>");
        var found = XmlUtils.FindXmlElement(root, path);
        // GetAttribute returns an empty string for an absent attribute, so a null here can only
        // mean that no element was found.
        Assert.Equal(expectedId, found?.GetAttribute("id"));
    }

    [Fact]
    public void FindXmlChildSkipsNodesThatAreNotElements()
    {
        var root = Root("<r>text<!-- c --><x/><y/></r>");
        Assert.Equal("x", XmlUtils.FindXmlChild(root, null)!.Name);
        Assert.Equal("y", XmlUtils.FindXmlChild(root, e => e.Name == "y")!.Name);
        Assert.Null(XmlUtils.FindXmlChild(root, e => e.Name == "z"));
    }

    [Fact]
    public void SetXmlChildUpdatesTheExistingChildInsteadOfAddingOne()
    {
        var root = Root("<r><v>1</v></r>");
        XmlUtils.SetXmlChild(root, "v", e => e.InnerText = "2");
        XmlUtils.SetXmlChild(root, "w", e => e.InnerText = "3");
        Assert.Equal("<r><v>2</v><w>3</w></r>", root.OuterXml);
    }

    [Fact]
    public void AddXmlChildAppendsInTheParentsNamespace()
    {
        var root = Root("<r xmlns='urn:game'><a/></r>");
        var added = XmlUtils.AddXmlChild(root, "b", e => e.SetAttribute("k", "v"));
        Assert.Same(added, root.LastChild);
        // A child created without the parent's namespace would be missed by namespace-aware
        // lookups.
        Assert.Equal("urn:game", added.NamespaceURI);
        Assert.Equal("v", added.GetAttribute("k"));
    }

    [Fact]
    public void AddXmlChildRefusesAMissingElement()
    {
        var root = Root("<r/>");
        Assert.Equal("Failed to create child element", Assert.Throws<Exception>(() => XmlUtils.AddXmlChild(root, () => null, null)).Message);
        Assert.Throws<NullReferenceException>(() => XmlUtils.FindXmlChild(null!, null));
    }

    [Fact]
    public void RemoveXmlChildTakesOnlyTheFirstMatch()
    {
        var root = Root("<r><a i='1'/><a i='2'/><b/></r>");
        // The a with i='1' goes and the one with i='2' stays. Once b is gone, removing it again
        // returns false instead of throwing.
        Assert.True(XmlUtils.RemoveXmlChild(root, "a"));
        Assert.True(XmlUtils.RemoveXmlChild(root, e => e.Name == "b"));
        Assert.False(XmlUtils.RemoveXmlChild(root, "b"));
        Assert.Equal("<r><a i=\"2\" /></r>", root.OuterXml);
    }
}

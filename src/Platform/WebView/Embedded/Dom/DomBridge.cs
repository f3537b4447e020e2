/*
 * Carries DOM operations from page scripts running in Jint to an AngleSharp document and hands the
 * results back as script values. A script call enters through a delegate made by BuildEntryPoints,
 * has its object resolved to a node, runs in a switch over the member name, and returns with nodes
 * wrapped. The insert and attribute helpers change the tree first, then report a mutation record,
 * then raise the host callbacks for scripts, frames and images. Wrapping a new node, recording and
 * raising script errors call back into the surface, so Attach must come before them;
 * BuildEntryPoints itself can run earlier.
 */
using System.Runtime.CompilerServices;
using AngleSharp;
using AngleSharp.Dom;
using AngleSharp.Html.Dom;
using Jint;
using Jint.Native;
using Jint.Native.Object;
using Jint.Runtime;
using Jint.Runtime.Interop;

namespace Platform.WebView.Embedded.Dom;

/// <summary>
/// The page's AngleSharp document as seen from its scripts. Each node has one script object, made by the
/// surface's <c>makeNode</c> from the prototype of its kind; node and object keep each other alive only as long
/// as the page holds either. Scripts reach the nodes only through the three entry points <c>get</c>, <c>set</c>
/// and <c>call</c>, which take a node object and a member name.
/// </summary>
internal sealed class DomBridge
{
    private readonly Engine engine;
    private readonly IDocument document;
    private readonly Uri pageUri;
    /// <summary>
    /// The two tables hold the same pairs in opposite directions and are filled together in Wrap.
    /// Keys are compared by reference, so two nodes with equal content have separate objects.
    /// </summary>
    private readonly ConditionalWeakTable<INode, ObjectInstance> objects = new();
    private readonly ConditionalWeakTable<ObjectInstance, INode> nodes = new();
    private readonly ConditionalWeakTable<INode, object> startedScripts = new();
    private ObjectInstance? surface;
    /// <summary>
    /// Off until observe is called with a true value; Record does nothing while it is off.
    /// </summary>
    private bool observing;

    public DomBridge(Engine engine, IDocument document, Uri pageUri)
    {
        this.engine = engine;
        this.document = document;
        this.pageUri = pageUri;
    }

    /// <summary>A script element became connected: run it (it is marked started already).</summary>
    public Action<IHtmlScriptElement>? ScriptConnected { get; set; }

    /// <summary>A connected frame was pointed at a URL.</summary>
    public Action<string>? FrameNavigated { get; set; }

    /// <summary>An image element was given a source (connected or not, as browsers fetch both).</summary>
    public Action<IElement, string>? ImageRequested { get; set; }

    public IDocument Document => document;

    /// <summary>Marks a script as started, so inserting it again does not run it twice.</summary>
    public void MarkStarted(INode script) => startedScripts.AddOrUpdate(script, true);

    /// <summary>The object that the surface returned: makeNode, record and domError live there.</summary>
    public void Attach(ObjectInstance surfaceApi) => surface = surfaceApi;

    public JsObject BuildEntryPoints()
    {
        var dom = new JsObject(engine);
        dom.Set("get", new ClrFunction(engine, "get", (_, a) => Get(NodeOf(Arg(a, 0)), Text(a, 1))));
        dom.Set("set", new ClrFunction(engine, "set", (_, a) => { Set(NodeOf(Arg(a, 0)), Text(a, 1), Arg(a, 2)); return JsValue.Undefined; }));
        // The node and the member name are cut off, so members count their own arguments from 0:
        // in call(node, "setAttribute", "id", "x") a[0] is "id".
        dom.Set("call", new ClrFunction(engine, "call", (_, a) => Call(NodeOf(Arg(a, 0)), Text(a, 1), a.Skip(2).ToArray())));
        dom.Set("document", new ClrFunction(engine, "document", (_, _) => Wrap(document)));
        dom.Set("observe", new ClrFunction(engine, "observe", (_, a) => { observing = TypeConverter.ToBoolean(Arg(a, 0)); return JsValue.Undefined; }));
        dom.Set("isNode", new ClrFunction(engine, "isNode", (_, a) => Arg(a, 0) is ObjectInstance o && nodes.TryGetValue(o, out INode? _)));
        return dom;
    }

    /// <summary>
    /// Returns the object made earlier for the node, so scripts can compare nodes with ===, and
    /// makes one on first use.
    /// </summary>
    public JsValue Wrap(INode? node)
    {
        if (node is null) return JsValue.Null;
        if (objects.TryGetValue(node, out var existing)) return existing;
        var kind = node switch
        {
            IDocument => "document",
            IDocumentFragment => "fragment",
            IText => "text",
            IComment => "comment",
            IDocumentType => "doctype",
            IElement => "element",
            _ => "node",
        };
        var made = (ObjectInstance)engine.Call(Api("makeNode"), JsValue.Undefined, [kind]);
        // The pair is stored after makeNode returns, so while makeNode runs its object does not
        // yet resolve to a node, and passing it to get, set or call throws a TypeError.
        objects.AddOrUpdate(node, made);
        nodes.AddOrUpdate(made, node);
        return made;
    }

    public INode NodeOf(JsValue value) =>
        value is ObjectInstance o && nodes.TryGetValue(o, out var node) ? node : throw DomError("TypeError", "parameter is not of type 'Node'");

    /// <summary>
    /// Reads one member by name. A member the node's kind does not have gives null, undefined, 0 or
    /// an empty array, as tagName on a text node gives undefined; a name outside the list throws a
    /// TypeError. Members such as head, body and title read the page's document whatever node was
    /// passed. Lists are arrays built per read, so they do not follow later changes to the tree.
    /// </summary>
    private JsValue Get(INode node, string name) => name switch
    {
        "nodeType" => (int)node.NodeType,
        "nodeName" => node.NodeName,
        "nodeValue" => node is ICharacterData data ? data.Data : JsValue.Null,
        "textContent" => node is IDocument or IDocumentType ? JsValue.Null : node.TextContent,
        "parentNode" => Wrap(node.Parent),
        "parentElement" => Wrap(node.ParentElement),
        "childNodes" => List(node.ChildNodes),
        "firstChild" => Wrap(node.FirstChild),
        "lastChild" => Wrap(node.LastChild),
        "nextSibling" => Wrap(node.NextSibling),
        "previousSibling" => Wrap(node.PreviousSibling),
        "ownerDocument" => node is IDocument ? JsValue.Null : Wrap(node.Owner),
        "isConnected" => IsConnected(node),
        "baseURI" => pageUri.AbsoluteUri,
        "children" => node is IParentNode parent ? List(parent.Children) : new JsArray(engine),
        "firstElementChild" => Wrap((node as IParentNode)?.FirstElementChild),
        "lastElementChild" => Wrap((node as IParentNode)?.LastElementChild),
        "childElementCount" => (node as IParentNode)?.ChildElementCount ?? 0,
        "nextElementSibling" => Wrap((node as INonDocumentTypeChildNode)?.NextElementSibling),
        "previousElementSibling" => Wrap((node as INonDocumentTypeChildNode)?.PreviousElementSibling),
        "tagName" => (node as IElement)?.TagName ?? JsValue.Undefined,
        "localName" => (node as IElement)?.LocalName ?? JsValue.Null,
        "innerHTML" => node switch { IElement e => e.InnerHtml, IDocumentFragment f => string.Concat(f.ChildNodes.Select(c => c.ToHtml())), _ => JsValue.Undefined },
        "outerHTML" => (node as IElement)?.OuterHtml ?? JsValue.Undefined,
        "data" => (node as ICharacterData)?.Data ?? JsValue.Undefined,
        "length" => (node as ICharacterData)?.Length ?? 0,
        "value" => node switch
        {
            IHtmlInputElement input => input.Value,
            IHtmlTextAreaElement area => area.Value,
            IHtmlSelectElement select => select.Value ?? "",
            IHtmlOptionElement option => option.Value,
            _ => JsValue.Undefined,
        },
        "checked" => node is IHtmlInputElement { IsChecked: var isChecked } ? isChecked : JsValue.Undefined,
        "documentElement" => Wrap(document.DocumentElement),
        "head" => Wrap(document.Head),
        "body" => Wrap(document.Body),
        "title" => document.Title ?? "",
        "doctype" => Wrap(document.Doctype),
        "compatMode" => document.Doctype is null ? "BackCompat" : "CSS1Compat",
        _ => throw DomError("TypeError", $"no DOM member \"{name}\""),
    };

    private void Set(INode node, string name, JsValue value)
    {
        var text = value.IsNull() ? "" : TypeConverter.ToString(value);
        switch (name)
        {
            case "textContent" when node is IElement or IDocumentFragment:
                ReplaceChildren(node, () => node.TextContent = text);
                break;
            case "textContent" or "nodeValue" or "data" when node is ICharacterData data:
                var old = data.Data;
                data.Data = text;
                Record("characterData", node, [], [], null, null, oldValue: old);
                break;
            case "innerHTML" when node is IElement element:
                ReplaceChildren(node, () => element.InnerHtml = text);
                break;
            case "outerHTML" when node is IElement { Parent: { } parent } element:
                // The next sibling and the list of new nodes are read before the replacement:
                // afterwards the element has left the tree and the fragment is empty. An element
                // without a parent does not match this case and falls to the one that does
                // nothing.
                var before = element.NextSibling;
                var fragment = Fragment(text);
                var added = fragment.ChildNodes.ToArray();
                parent.ReplaceChild(fragment, element);
                Record("childList", parent, added, [element], added.FirstOrDefault()?.PreviousSibling, before);
                break;
            case "title":
                document.Title = text;
                break;
            case "value" when node is IHtmlInputElement input:
                input.Value = text;
                break;
            case "value" when node is IHtmlTextAreaElement area:
                area.Value = text;
                break;
            case "checked" when node is IHtmlInputElement input:
                // Converted from the raw value and not from text: the text of false is "false", a
                // non-empty string that would count as true.
                input.IsChecked = TypeConverter.ToBoolean(value);
                break;
            // Known members on a node of a kind that cannot hold them, such as value on a div, are
            // ignored; the guarded cases above have to come first.
            case "textContent" or "innerHTML" or "outerHTML" or "value" or "checked" or "nodeValue":
                break;
            default:
                throw DomError("TypeError", $"the DOM member \"{name}\" cannot be set");
        }
    }

    private JsValue Call(INode node, string name, JsValue[] a)
    {
        try
        {
            return CallMember(node, name, a);
        }
        catch (DomException e)
        {
            // Scripts get the library's error as one of their own, with a name ending in "Error":
            // "NotFound" would become "NotFoundError" and "SyntaxError" stays. Errors already made
            // by DomError are JavaScriptExceptions and pass this catch untouched.
            throw DomError(e.Name.EndsWith("Error", StringComparison.Ordinal) ? e.Name : e.Name + "Error", e.Message);
        }
    }

    private JsValue CallMember(INode node, string name, JsValue[] a)
    {
        switch (name)
        {
            case "appendChild":
                return Insert(node, NodeOf(Arg(a, 0)), null);
            case "insertBefore":
                return Insert(node, NodeOf(Arg(a, 0)), Arg(a, 1).IsNull() || Arg(a, 1).IsUndefined() ? null : NodeOf(Arg(a, 1)));
            case "removeChild":
            {
                var child = NodeOf(Arg(a, 0));
                // Checked here because Remove takes the child from whatever parent it has.
                if (child.Parent != node) throw DomError("NotFoundError", "the node to be removed is not a child of this node");
                Remove(child);
                return Arg(a, 0);
            }
            case "replaceChild":
            {
                var replacement = NodeOf(Arg(a, 0));
                var old = NodeOf(Arg(a, 1));
                if (old.Parent != node) throw DomError("NotFoundError", "the node to be replaced is not a child of this node");
                // Read before the removal, which clears it. Replacing a with its next sibling b
                // works too: next is b, a is removed, and Insert moves its reference past b, so b
                // is put back in its place. Observers get separate records for the removal and the
                // insertion.
                var next = old.NextSibling;
                Remove(old);
                Insert(node, replacement, next);
                return Arg(a, 1);
            }
            case "remove":
                if (node.Parent is not null) Remove(node);
                return JsValue.Undefined;
            case "cloneNode":
                return Wrap(node.Clone(a.Length > 0 && TypeConverter.ToBoolean(a[0])));
            case "contains":
                return Arg(a, 0).IsNull() ? false : node == NodeOf(Arg(a, 0)) || node.Contains(NodeOf(Arg(a, 0)));
            case "hasChildNodes":
                return node.HasChildNodes;
            case "getRootNode":
            {
                var root = node;
                while (root.Parent is not null) root = root.Parent;
                return Wrap(root);
            }
            case "isEqualNode":
                return !Arg(a, 0).IsNull() && node.Equals(NodeOf(Arg(a, 0)));
            case "compareDocumentPosition":
                return (int)node.CompareDocumentPosition(NodeOf(Arg(a, 0)));
            case "normalize":
                node.Normalize();
                return JsValue.Undefined;
            case "getAttribute":
                return Element(node).GetAttribute(Text(a, 0)) is { } value ? value : JsValue.Null;
            case "hasAttribute":
                return Element(node).HasAttribute(Text(a, 0));
            case "getAttributeNames":
                return new JsArray(engine, Element(node).Attributes.Select(at => (JsValue)at.Name).ToArray());
            case "setAttribute":
                SetAttribute(Element(node), Text(a, 0), Text(a, 1));
                return JsValue.Undefined;
            case "removeAttribute":
            {
                var element = Element(node);
                var attributeName = Text(a, 0).ToLowerInvariant();
                var old = element.GetAttribute(attributeName);
                // Removing an attribute that is not there changes nothing, so no record is made.
                if (old is null) return JsValue.Undefined;
                element.RemoveAttribute(attributeName);
                Record("attributes", element, [], [], null, null, oldValue: old, attributeName: attributeName);
                return JsValue.Undefined;
            }
            case "querySelector":
                return Wrap(Query(node).QuerySelector(Text(a, 0)));
            case "querySelectorAll":
                return List(Query(node).QuerySelectorAll(Text(a, 0)));
            case "getElementsByTagName":
                return List(node is IDocument d ? d.GetElementsByTagName(Text(a, 0)) : Element(node).GetElementsByTagName(Text(a, 0)));
            case "getElementsByClassName":
                return List(node is IDocument dc ? dc.GetElementsByClassName(Text(a, 0)) : Element(node).GetElementsByClassName(Text(a, 0)));
            case "getElementById":
            {
                var id = Text(a, 0);
                // Outside a document the ids are compared as plain text. A "#id" selector would
                // misread some of them: "#a.b" asks for id a with class b.
                return Wrap(node is IDocument doc ? doc.GetElementById(id) : Query(node).QuerySelectorAll("[id]").FirstOrDefault(e => e.Id == id));
            }
            case "matches":
                return Element(node).Matches(Text(a, 0));
            case "closest":
                return Wrap(Element(node).Closest(Text(a, 0)));
            case "insertAdjacentHTML":
                InsertAdjacent(Element(node), Text(a, 0).ToLowerInvariant(), Text(a, 1));
                return JsValue.Undefined;
            case "createElement":
                return Wrap(document.CreateElement(Text(a, 0).ToLowerInvariant()));
            case "createElementNS":
                return Wrap(document.CreateElement(Arg(a, 0).IsNull() ? null : Text(a, 0), Text(a, 1)));
            case "createTextNode":
                return Wrap(document.CreateTextNode(Text(a, 0)));
            case "createComment":
                return Wrap(document.CreateComment(Text(a, 0)));
            case "createDocumentFragment":
                return Wrap(document.CreateDocumentFragment());
            case "importNode":
                return Wrap(document.Import(NodeOf(Arg(a, 0)), a.Length > 1 && TypeConverter.ToBoolean(a[1])));
            default:
                throw DomError("TypeError", $"no DOM method \"{name}\"");
        }
    }

    /// <summary>
    /// Sets the attribute, records the change and then raises the callback for src, so the record
    /// is made before the load is requested. A frame outside the document waits: Connected
    /// navigates it once it is inserted. An image is requested at once unless the value is empty.
    /// </summary>
    private void SetAttribute(IElement element, string name, string value)
    {
        name = name.ToLowerInvariant();
        if (name.Length == 0 || name.Any(char.IsWhiteSpace)) throw DomError("InvalidCharacterError", $"\"{name}\" is not a valid attribute name");
        var old = element.GetAttribute(name);
        element.SetAttribute(name, value);
        Record("attributes", element, [], [], null, null, oldValue: old, attributeName: name);
        if (name != "src") return;
        if (element is IHtmlInlineFrameElement && IsConnected(element)) FrameNavigated?.Invoke(Resolve(value));
        else if (element is IHtmlImageElement && value.Length > 0) ImageRequested?.Invoke(element, Resolve(value));
    }

    /// <summary>
    /// Shared by appendChild, insertBefore, replaceChild and insertAdjacentHTML. The steps depend
    /// on their order: check the reference, detach the child from its old parent, insert, record,
    /// and finally start what became connected, so a script started here finds the nodes in place
    /// and the record made.
    /// </summary>
    private JsValue Insert(INode parent, INode child, INode? reference)
    {
        if (reference is not null && reference.Parent != parent)
            throw DomError("NotFoundError", "the node before which the new node is to be inserted is not a child of this node");
        // Inserting a node before itself keeps its place: the reference moves to the next sibling,
        // because the node is about to be detached.
        if (child == reference) reference = child.NextSibling;
        // Taken before the insertion, which empties a fragment.
        var added = child is IDocumentFragment ? child.ChildNodes.ToArray() : [child];
        if (child.Parent is { } oldParent) Remove(child);
        // Read after the removal: appending b to a parent holding a and b detaches b first, so
        // previous is a and not b itself.
        var previous = reference is null ? parent.LastChild : reference.PreviousSibling;
        parent.InsertBefore(child, reference);
        Record("childList", parent, added, [], previous, reference);
        if (IsConnected(parent))
            foreach (var node in added) Connected(node);
        return Wrap(child);
    }

    /// <summary>
    /// The child must have a parent; callers check this. Both siblings are read before the removal,
    /// since a detached node has none.
    /// </summary>
    private void Remove(INode child)
    {
        var parent = child.Parent!;
        var previous = child.PreviousSibling;
        var next = child.NextSibling;
        parent.RemoveChild(child);
        Record("childList", parent, [], [child], previous, next);
    }

    /// <summary>
    /// Swaps all children in one action and reports it as one record with the old and new lists.
    /// Connected is not called, so ScriptConnected is not raised for script elements in assigned
    /// HTML.
    /// </summary>
    private void ReplaceChildren(INode node, Action replace)
    {
        var removed = node.ChildNodes.ToArray();
        replace();
        Record("childList", node, node.ChildNodes.ToArray(), removed, null, null);
    }

    private void InsertAdjacent(IElement element, string position, string html)
    {
        // Each position becomes a parent and the node to insert before, where null means at the
        // end: beforeend gives (element, null), and afterend on a last child gives
        // (element.Parent, null).
        var (parent, reference) = position switch
        {
            "beforebegin" => (element.Parent, (INode?)element),
            "afterbegin" => (element, element.FirstChild),
            "beforeend" => (element, null),
            "afterend" => (element.Parent, element.NextSibling),
            _ => throw DomError("SyntaxError", $"\"{position}\" is not a valid position"),
        };
        if (parent is null) throw DomError("NoModificationAllowedError", "the element has no parent");
        var fragment = Fragment(html);
        Insert(parent, fragment, reference);
    }

    private IDocumentFragment Fragment(string html)
    {
        // The HTML is parsed inside a template and its content is imported as a deep copy, so the
        // nodes belong to the page's document.
        var template = (IHtmlTemplateElement)document.CreateElement("template");
        template.InnerHtml = html;
        return (IDocumentFragment)document.Import(template.Content, true);
    }

    /// <summary>Starts the scripts and frames that a connected insertion brought into the document.</summary>
    private void Connected(INode node)
    {
        if (node is IHtmlScriptElement script && !startedScripts.TryGetValue(script, out _))
        {
            // Marked before it runs, because the script may insert itself again while running.
            MarkStarted(script);
            ScriptConnected?.Invoke(script);
        }
        else if (node is IHtmlInlineFrameElement frame && frame.GetAttribute("src") is { Length: > 0 } source)
        {
            FrameNavigated?.Invoke(Resolve(source));
        }
        // Children are visited after their parent, from a copy of the list, since a script started
        // on the way may change it.
        foreach (var child in node.ChildNodes.ToArray()) Connected(child);
    }

    private void Record(string type, INode target, INode[] added, INode[] removed, INode? previous, INode? next,
        string? oldValue = null, string? attributeName = null)
    {
        // Checked first so that no script objects are made for the nodes while nothing observes.
        // In the call below a null old value means there was none, which differs from an empty
        // one.
        if (!observing) return;
        engine.Call(Api("record"), JsValue.Undefined,
        [
            type, Wrap(target), List(added), List(removed), Wrap(previous), Wrap(next),
            attributeName is null ? JsValue.Null : attributeName, oldValue is null ? JsValue.Null : oldValue,
        ]);
    }

    /// <summary>
    /// Text in which SchemeOf finds a scheme is returned unchanged, as is text that cannot be
    /// combined with the page's address. Otherwise it is made absolute: on a page at /a/page.html,
    /// "b.html" becomes the address of /a/b.html.
    /// </summary>
    private string Resolve(string url) =>
        WebViewMessage.SchemeOf(url) is not null || !Uri.TryCreate(pageUri, url, out var absolute) ? url : absolute.AbsoluteUri;

    /// <summary>
    /// Climbs to the top of the tree and asks whether it is a document, so the document itself
    /// counts as connected and a node within a detached subtree or fragment does not.
    /// </summary>
    private static bool IsConnected(INode node)
    {
        var current = node;
        while (current.Parent is not null) current = current.Parent;
        return current is IDocument;
    }

    private IElement Element(INode node) => node as IElement ?? throw DomError("TypeError", "the node is not an element");

    private IParentNode Query(INode node) => node as IParentNode ?? throw DomError("TypeError", "the node has no children to search");

    private JsArray List(IEnumerable<INode> items) => new(engine, items.Select(Wrap).ToArray());

    /// <summary>A DOMException (or a TypeError) for the page, thrown as a script error.</summary>
    public JavaScriptException DomError(string name, string message) =>
        new(engine.Call(Api("domError"), JsValue.Undefined, [name, message]));

    /// <summary>
    /// Before Attach this throws an InvalidOperationException, also when DomError was meant to
    /// report something else, because the script error is itself built by the surface.
    /// </summary>
    private JsValue Api(string name) =>
        (surface ?? throw new InvalidOperationException("the DOM surface is not attached yet")).Get(name);

    private static JsValue Arg(JsValue[] arguments, int index) => index < arguments.Length ? arguments[index] : JsValue.Undefined;

    /// <summary>
    /// A missing argument gives an empty string, but a null that was passed gives "null", so
    /// setAttribute("id", null) stores "null".
    /// </summary>
    private static string Text(JsValue[] arguments, int index) => index < arguments.Length ? TypeConverter.ToString(arguments[index]) : "";
}

// The document of the embedded browser surface: node classes over the host's DOM (host.dom get/set/call on
// AngleSharp nodes), style, dataset and classList over attributes, and MutationObserver.
(function (host, api) {
    "use strict";
    const global = globalThis;
    const dom = host.dom;
    const define = api.define;
    // These, like api.define and api.EventTarget, are read while this code evaluates, so the
    // events script has to have run first on the same api object.
    const { DOMException, Event, CustomEvent, UIEvent, MouseEvent } = api.events;

    const nodeGetters = ["nodeType", "nodeName", "parentNode", "parentElement", "childNodes", "firstChild", "lastChild",
        "nextSibling", "previousSibling", "ownerDocument", "isConnected", "baseURI"];
    const parentGetters = ["children", "firstElementChild", "lastElementChild", "childElementCount"];
    const childGetters = ["nextElementSibling", "previousElementSibling"];
    const nodeMethods = ["appendChild", "insertBefore", "removeChild", "replaceChild", "cloneNode", "contains", "hasChildNodes",
        "getRootNode", "isEqualNode", "compareDocumentPosition", "normalize"];
    const queryMethods = ["querySelector", "querySelectorAll"];
    const elementMethods = ["getAttribute", "setAttribute", "removeAttribute", "hasAttribute", "getAttributeNames",
        "getElementsByTagName", "getElementsByClassName", "matches", "closest", "insertAdjacentHTML"];

    const getter = (proto, name) => Object.defineProperty(proto, name, { get() { return dom.get(this, name); }, configurable: true, enumerable: true });
    const accessor = (proto, name) => Object.defineProperty(proto, name, {
        get() { return dom.get(this, name); }, set(v) { dom.set(this, name, v); }, configurable: true, enumerable: true });
    const method = (proto, name) => Object.defineProperty(proto, name, {
        value: { [name](...args) { return dom.call(this, name, ...args); } }[name], writable: true, configurable: true });
    const illegal = () => { throw new TypeError("Illegal constructor"); };

    // The node classes below derive from this one, so calling new on any of them ends in this
    // TypeError. Usable nodes get their prototype through api.makeNode, which runs no constructor.
    class Node extends api.EventTarget { constructor() { super(); illegal(); } }
    for (const n of nodeGetters) getter(Node.prototype, n);
    for (const n of ["nodeValue", "textContent"]) accessor(Node.prototype, n);
    for (const n of nodeMethods) method(Node.prototype, n);
    Object.assign(Node, { ELEMENT_NODE: 1, ATTRIBUTE_NODE: 2, TEXT_NODE: 3, CDATA_SECTION_NODE: 4, PROCESSING_INSTRUCTION_NODE: 7,
        COMMENT_NODE: 8, DOCUMENT_NODE: 9, DOCUMENT_TYPE_NODE: 10, DOCUMENT_FRAGMENT_NODE: 11 });

    // Mixins shared by elements, documents and fragments.
    function nodesFrom(items) {
        const fragment = dom.call(document, "createDocumentFragment");
        // Appending a node that already has a parent moves it. Whatever is not a node becomes
        // text: append("a", 5, null) adds text nodes reading a, 5 and null.
        for (const item of items) dom.call(fragment, "appendChild", dom.isNode(item) ? item : dom.call(document, "createTextNode", String(item)));
        return fragment;
    }
    function parentMixin(proto) {
        for (const n of parentGetters) getter(proto, n);
        for (const n of queryMethods) method(proto, n);
        proto.append = function (...items) { dom.call(this, "appendChild", nodesFrom(items)); };
        // firstChild is read after nodesFrom has run, so a first child that is also among the
        // items has already left, and the next remaining child is the reference. An empty parent
        // gives null, which makes insertBefore append.
        proto.prepend = function (...items) { dom.call(this, "insertBefore", nodesFrom(items), this.firstChild); };
        proto.replaceChildren = function (...items) { while (this.firstChild) dom.call(this, "removeChild", this.firstChild); this.append(...items); };
    }
    function childMixin(proto) {
        proto.remove = function () { dom.call(this, "remove"); };
        proto.before = function (...items) { const p = this.parentNode; if (p) dom.call(p, "insertBefore", nodesFrom(items), this); };
        // nextSibling is read once the items are in the fragment. With siblings a, b, c, the call
        // a.after(b) takes b out first, so the reference is c; read earlier, it would be b, which
        // is no longer in the parent.
        proto.after = function (...items) { const p = this.parentNode; if (p) dom.call(p, "insertBefore", nodesFrom(items), this.nextSibling); };
        proto.replaceWith = function (...items) { const p = this.parentNode; if (p) dom.call(p, "replaceChild", nodesFrom(items), this); };
    }

    class CharacterData extends Node { }
    accessor(CharacterData.prototype, "data");
    getter(CharacterData.prototype, "length");
    for (const n of childGetters) getter(CharacterData.prototype, n);
    childMixin(CharacterData.prototype);
    class Text extends CharacterData { }
    Object.defineProperty(Text.prototype, "wholeText", { get() { return this.data; }, configurable: true });
    class Comment extends CharacterData { }
    class DocumentType extends Node { }
    childMixin(DocumentType.prototype);
    Object.defineProperty(DocumentType.prototype, "name", { get() { return this.nodeName; }, configurable: true });
    class DocumentFragment extends Node { }
    parentMixin(DocumentFragment.prototype);
    DocumentFragment.prototype.getElementById = function (id) { return dom.call(this, "getElementById", id); };

    class Element extends Node { }
    for (const n of ["tagName", "localName"]) getter(Element.prototype, n);
    for (const n of ["innerHTML", "outerHTML"]) accessor(Element.prototype, n);
    for (const n of elementMethods) method(Element.prototype, n);
    for (const n of childGetters) getter(Element.prototype, n);
    parentMixin(Element.prototype);
    childMixin(Element.prototype);
    // A missing attribute reads as an empty string, where getAttribute gives null. Written values
    // become text, so null is stored as "null".
    const reflect = (name, attribute = name) => Object.defineProperty(Element.prototype, name, {
        get() { const v = dom.call(this, "getAttribute", attribute); return v === null ? "" : v; },
        set(v) { dom.call(this, "setAttribute", attribute, String(v)); }, configurable: true, enumerable: true });
    reflect("id"); reflect("className", "class"); reflect("title"); reflect("lang"); reflect("name"); reflect("alt"); reflect("rel"); reflect("target");
    // The attribute keeps the text as written, and the getter resolves it at each read: with a
    // base path of /docs/, a.png reads as an absolute URL ending in /docs/a.png. A value that URL
    // cannot parse comes back unchanged.
    const reflectUrl = (name) => Object.defineProperty(Element.prototype, name, {
        get() { const v = dom.call(this, "getAttribute", name); if (v === null) return ""; try { return new URL(v, document.baseURI).href; } catch (e) { return v; } },
        set(v) { dom.call(this, "setAttribute", name, String(v)); }, configurable: true, enumerable: true });
    reflectUrl("src"); reflectUrl("href"); reflectUrl("action");
    // Presence alone is the value: disabled="false" in markup still reads as true, so setting
    // false has to remove the attribute.
    const reflectFlag = (name) => Object.defineProperty(Element.prototype, name, {
        get() { return dom.call(this, "hasAttribute", name); },
        set(v) { if (v) dom.call(this, "setAttribute", name, ""); else dom.call(this, "removeAttribute", name); }, configurable: true, enumerable: true });
    for (const n of ["hidden", "disabled", "async", "defer", "selected", "multiple", "readOnly", "required"]) reflectFlag(n);
    Object.defineProperty(Element.prototype, "type", {
        get() { const v = dom.call(this, "getAttribute", "type"); return v === null ? (this.localName === "input" ? "text" : "") : v.toLowerCase(); },
        set(v) { dom.call(this, "setAttribute", "type", String(v)); }, configurable: true });
    // These go to the host as properties because in the DOM a control's current value and checked
    // state can differ from its attributes, which hold the initial ones.
    for (const n of ["value", "checked"]) Object.defineProperty(Element.prototype, n, {
        get() { return dom.get(this, n); }, set(v) { dom.set(this, n, v); }, configurable: true });
    Object.defineProperty(Element.prototype, "innerText", {
        get() { return this.textContent; }, set(v) { this.textContent = v; }, configurable: true });
    Object.defineProperty(Element.prototype, "text", {
        get() { return this.textContent; }, set(v) { this.textContent = v; }, configurable: true });
    // Each read builds a new array of plain pairs. It is a snapshot: changing an entry does not
    // touch the element.
    Object.defineProperty(Element.prototype, "attributes", { get() {
        return this.getAttributeNames().map(name => ({ name, value: this.getAttribute(name) }));
    }, configurable: true });
    // Returns whether the attribute is present afterwards. An omitted force flips the state; when
    // the state already fits, nothing is written and an existing value stays as it is.
    Element.prototype.toggleAttribute = function (name, force) {
        const has = this.hasAttribute(name);
        const want = force === undefined ? !has : !!force;
        if (want && !has) this.setAttribute(name, ""); else if (!want && has) this.removeAttribute(name);
        return want;
    };
    // No layout exists here, so boxes, sizes and scroll positions are zero, and a script that
    // tests visibility by size finds no area.
    Element.prototype.getBoundingClientRect = () => ({ x: 0, y: 0, left: 0, top: 0, right: 0, bottom: 0, width: 0, height: 0 });
    Element.prototype.getClientRects = () => [];
    Element.prototype.focus = function () { };
    Element.prototype.blur = function () { };
    Element.prototype.scrollIntoView = function () { };
    Element.prototype.click = function () { this.dispatchEvent(new MouseEvent("click", { bubbles: true, cancelable: true })); };
    // Without the empty setter, assigning scrollTop or scrollLeft would throw in strict code. The
    // written value is dropped.
    for (const n of ["offsetWidth", "offsetHeight", "offsetTop", "offsetLeft", "clientWidth", "clientHeight", "scrollWidth", "scrollHeight", "scrollTop", "scrollLeft"])
        Object.defineProperty(Element.prototype, n, { get: () => 0, set() { }, configurable: true });

    // classList, dataset and style are views over the class, data-* and style attributes.
    const views = new WeakMap();
    const viewOf = (element, kind, make) => {
        let byKind = views.get(element);
        if (!byKind) { byKind = {}; views.set(element, byKind); }
        return byKind[kind] || (byKind[kind] = make());
    };

    // Keeps no tokens of its own: reads parse the attribute afresh and changes write it back
    // whole, so a setAttribute or className change made in between is seen at once.
    class DOMTokenList {
        constructor(element, attribute) { this._element = element; this._attribute = attribute; }
        /**
         * Duplicates collapse to their first position: " a b  a " gives a and b. A missing or
         * empty attribute gives an empty array.
         */
        _tokens() { const v = this._element.getAttribute(this._attribute); return v ? [...new Set(v.split(/[ \t\n\f\r]+/).filter(Boolean))] : []; }
        _write(tokens) { this._element.setAttribute(this._attribute, tokens.join(" ")); }
        /**
         * Rejects what could not survive the trip through the attribute: an empty token would be
         * filtered out, and "a b" would come back as two. Callers go on with the returned text
         * form.
         */
        _check(token) {
            token = String(token);
            if (token === "") throw new DOMException("The token provided must not be empty.", "SyntaxError");
            if (/[ \t\n\f\r]/.test(token)) throw new DOMException(`The token provided ('${token}') contains HTML space characters, which are not valid in tokens.`, "InvalidCharacterError");
            return token;
        }
        get length() { return this._tokens().length; }
        get value() { return this._element.getAttribute(this._attribute) || ""; }
        set value(v) { this._element.setAttribute(this._attribute, String(v)); }
        item(i) { const t = this._tokens(); return i >= 0 && i < t.length ? t[i] : null; }
        contains(token) { return this._tokens().includes(String(token)); }
        /**
         * map checks the whole list before the loop starts, so one bad token throws and leaves the
         * attribute untouched.
         */
        add(...tokens) { const t = this._tokens(); for (const x of tokens.map(x => this._check(x))) if (!t.includes(x)) t.push(x); this._write(t); }
        remove(...tokens) { const drop = tokens.map(x => this._check(x)); this._write(this._tokens().filter(x => !drop.includes(x))); }
        toggle(token, force) {
            token = this._check(token);
            const has = this.contains(token);
            const want = force === undefined ? !has : !!force;
            if (want && !has) this.add(token); else if (!want && has) this.remove(token);
            return want;
        }
        /**
         * If from is absent, this returns false before to is checked. The Set folds duplicates
         * into the earlier place: replacing a with c in "a b c" gives c, b, c and then "c b".
         */
        replace(from, to) { const t = this._tokens(); const i = t.indexOf(this._check(from)); if (i < 0) return false; t[i] = this._check(to); this._write([...new Set(t)]); return true; }
        forEach(fn, self) { this._tokens().forEach((t, i) => fn.call(self, t, i, this)); }
        [Symbol.iterator]() { return this._tokens()[Symbol.iterator](); }
        toString() { return this.value; }
    }
    define("DOMTokenList", DOMTokenList);
    Object.defineProperty(Element.prototype, "classList", {
        get() { return viewOf(this, "classList", () => new DOMTokenList(this, "class")); },
        set(v) { this.className = v; }, configurable: true });

    // Each capital becomes a hyphen and its small letter, so userId maps to data-user-id. fromData
    // reverses this, but leaves a hyphen before anything except a small letter: data-a-1 reads as
    // a-1.
    const toData = (name) => "data-" + name.replace(/[A-Z]/g, c => "-" + c.toLowerCase());
    const fromData = (attribute) => attribute.slice(5).replace(/-([a-z])/g, (_, c) => c.toUpperCase());
    // The proxy's target stays empty and the traps answer from the attributes. Inherited names
    // such as toString therefore read as undefined unless a matching data attribute exists.
    Object.defineProperty(Element.prototype, "dataset", { get() {
        const element = this;
        return viewOf(this, "dataset", () => new Proxy({}, {
            get: (_, key) => typeof key === "string" && element.hasAttribute(toData(key)) ? element.getAttribute(toData(key)) : undefined,
            set: (_, key, value) => { element.setAttribute(toData(String(key)), String(value)); return true; },
            deleteProperty: (_, key) => { element.removeAttribute(toData(String(key))); return true; },
            has: (_, key) => typeof key === "string" && element.hasAttribute(toData(key)),
            ownKeys: () => element.getAttributeNames().filter(n => n.startsWith("data-")).map(fromData),
            // Object.keys and spread take only keys with an enumerable descriptor, so without this
            // trap they would find nothing. configurable has to be true, because a proxy that
            // reports a fixed property its target lacks causes a TypeError.
            getOwnPropertyDescriptor: (_, key) => typeof key === "string" && element.hasAttribute(toData(key))
                ? { value: element.getAttribute(toData(key)), writable: true, enumerable: true, configurable: true } : undefined,
        }));
    }, configurable: true });

    // A lower-case vendor prefix before a capital gets its leading hyphen first, so
    // webkitTransform and WebkitTransform both become -webkit-transform. Plain names such as
    // backgroundColor become background-color.
    const cssName = (name) => name.startsWith("--") ? name : name.replace(/^(webkit|moz|ms)(?=[A-Z])/, "-$1").replace(/[A-Z]/g, c => "-" + c.toLowerCase());
    // Parts lacking a colon, a name or a value are skipped: "color: red; WIDTH : 1px; x" yields
    // color red and width 1px. For a repeated name the last value wins but takes the first one's
    // place in the order.
    function parseStyle(text) {
        const map = new Map();
        for (const part of (text || "").split(";")) {
            const colon = part.indexOf(":");
            if (colon < 0) continue;
            const name = part.slice(0, colon).trim().toLowerCase();
            const value = part.slice(colon + 1).trim();
            if (name && value) map.set(name, value);
        }
        return map;
    }
    const writeStyle = (map) => [...map].map(([k, v]) => `${k}: ${v};`).join(" ");
    // _read supplies a freshly parsed map and _write takes the whole map. A change reads all
    // declarations, alters one and stores them all, which is what keeps the others.
    class CSSStyleDeclaration {
        constructor(read, write) { this._read = read; this._write = write; }
        getPropertyValue(name) { return this._read().get(String(name).toLowerCase()) || ""; }
        /**
         * null, undefined and blank text remove the property. The map may be altered because _read
         * made it for this call.
         */
        setProperty(name, value) {
            const map = this._read();
            value = value === null || value === undefined ? "" : String(value).trim();
            if (value === "") map.delete(String(name).toLowerCase()); else map.set(String(name).toLowerCase(), value);
            this._write(map);
        }
        removeProperty(name) { const old = this.getPropertyValue(name); this.setProperty(name, ""); return old; }
        getPropertyPriority() { return ""; }
        item(i) { return [...this._read().keys()][i] || ""; }
        get length() { return this._read().size; }
        get cssText() { return writeStyle(this._read()); }
        set cssText(v) { this._write(parseStyle(String(v))); }
    }
    define("CSSStyleDeclaration", CSSStyleDeclaration);
    // Names the declaration itself has, such as cssText or setProperty, go to it; other strings
    // are taken as CSS properties, so an unset style.color reads as an empty string, not
    // undefined.
    function styleProxy(declaration, readOnly) {
        return new Proxy(declaration, {
            get: (target, key, receiver) => typeof key !== "string" || key in target ? Reflect.get(target, key, receiver) : target.getPropertyValue(cssName(key)),
            set: (target, key, value) => {
                // Assignments to a computed style end here. Its setProperty and removeProperty
                // calls end in the empty write function instead, so neither way alters the
                // element.
                if (readOnly) throw new DOMException("These styles are computed, and therefore read-only.", "NoModificationAllowedError");
                if (typeof key !== "string" || key in target) target[key] = value; else target.setProperty(cssName(key), value);
                return true;
            },
        });
    }
    Object.defineProperty(Element.prototype, "style", { get() {
        const element = this;
        return viewOf(this, "style", () => styleProxy(new CSSStyleDeclaration(
            () => parseStyle(element.getAttribute("style")),
            (map) => element.setAttribute("style", writeStyle(map))), false));
    }, set(v) { this.style.cssText = v; }, configurable: true });
    // Reports the inline style alone: no style sheet, inheritance or default value enters. The
    // result stays live, since it parses the attribute at each read.
    define("getComputedStyle", (element) => {
        if (!dom.isNode(element) || element.nodeType !== 1) throw new TypeError("Failed to execute 'getComputedStyle' on 'Window': parameter 1 is not of type 'Element'.");
        return styleProxy(new CSSStyleDeclaration(() => parseStyle(element.getAttribute("style")), () => { }), true);
    });

    class HTMLElement extends Element { }
    class Document extends Node {
        constructor() { super(); }
    }
    for (const n of ["documentElement", "head", "body", "doctype", "compatMode"]) getter(Document.prototype, n);
    accessor(Document.prototype, "title");
    for (const n of ["getElementById", "getElementsByTagName", "getElementsByClassName", "createElement", "createElementNS",
        "createTextNode", "createComment", "createDocumentFragment", "importNode"]) method(Document.prototype, n);
    parentMixin(Document.prototype);
    // Arrow getters serve values that do not depend on the receiver; those written as methods need
    // this to be the document, for body or getElementsByTagName.
    const documentProps = {
        readyState: { get: () => api.readyState },
        cookie: { get: () => host.getCookie(), set: (v) => host.setCookie(String(v)) },
        location: { get: () => global.location, set: (v) => { global.location.href = v; } },
        URL: { get: () => global.location.href },
        documentURI: { get: () => global.location.href },
        characterSet: { get: () => "UTF-8" },
        charset: { get: () => "UTF-8" },
        contentType: { get: () => "text/html" },
        defaultView: { get: () => global },
        currentScript: { get: () => api.currentScript || null },
        activeElement: { get() { return this.body; } },
        scripts: { get() { return this.getElementsByTagName("script"); } },
        images: { get() { return this.getElementsByTagName("img"); } },
        forms: { get() { return this.getElementsByTagName("form"); } },
        hidden: { get: () => true },
        visibilityState: { get: () => "hidden" },
        referrer: { get: () => "" },
    };
    for (const [name, d] of Object.entries(documentProps)) Object.defineProperty(Document.prototype, name, { ...d, configurable: true });
    Document.prototype.hasFocus = () => false;
    // The kind is matched without regard to case. The event starts with an empty type, so a script
    // names it through initEvent or initCustomEvent before dispatching.
    Document.prototype.createEvent = function (kind) {
        const type = { event: Event, events: Event, htmlevents: Event, customevent: CustomEvent, uievent: UIEvent, uievents: UIEvent,
            mouseevent: MouseEvent, mouseevents: MouseEvent }[String(kind).toLowerCase()];
        if (!type) throw new DOMException(`The provided event type ('${kind}') is invalid.`, "NotSupportedError");
        return new type("");
    };
    class HTMLDocument extends Document { }

    const prototypes = { element: HTMLElement.prototype, text: Text.prototype, comment: Comment.prototype,
        document: HTMLDocument.prototype, fragment: DocumentFragment.prototype, doctype: DocumentType.prototype, node: Node.prototype };
    const create = Object.create;
    // Gives a bare object of the right class without running a constructor, which would throw. A
    // kind without an entry makes Object.create throw a TypeError.
    api.makeNode = (kind) => create(prototypes[kind]);
    for (const [name, value] of Object.entries({ Node, CharacterData, Text, Comment, DocumentType, DocumentFragment, Element, HTMLElement, Document, HTMLDocument }))
        define(name, value);
    // These names all stand for the one HTMLElement class, so instanceof cannot tell an image from
    // a div, and a member added to one prototype appears on all.
    for (const name of ["HTMLDivElement", "HTMLSpanElement", "HTMLScriptElement", "HTMLIFrameElement", "HTMLImageElement",
        "HTMLCanvasElement", "HTMLInputElement", "HTMLAnchorElement", "HTMLBodyElement", "HTMLHeadElement", "HTMLHtmlElement"])
        define(name, HTMLElement);

    define("Image", function Image(width, height) {
        const image = document.createElement("img");
        if (width !== undefined) image.setAttribute("width", String(width));
        if (height !== undefined) image.setAttribute("height", String(height));
        return image;
    });

    // nodesFrom, the URL getters and Image use this constant. They are defined earlier but must
    // not run before this line, or reading it throws a ReferenceError.
    const document = dom.document();
    api.document = document;
    Object.defineProperty(global, "document", { value: document, writable: false, configurable: false, enumerable: true });

    // Events go up the tree, from the document to the window (but a load event stops at the document).
    api.parentOf = (target, event) => {
        // A null ends the path that dispatch builds by calling this repeatedly. For a click on a
        // paragraph in the body the path is p, body, html, document, window. A detached tree ends
        // at its topmost node, and a target that is no node stands alone.
        if (target === global) return null;
        if (target === document) return event.type === "load" ? null : global;
        return dom.isNode(target) ? target.parentNode : null;
    };

    // MutationObserver: the host reports each change through api.record while any observer is connected.
    const observers = new Set();
    api.record = (type, target, addedNodes, removedNodes, previousSibling, nextSibling, attributeName, oldValue) => {
        for (const observer of observers) observer._consider({ type, target, addedNodes, removedNodes, previousSibling, nextSibling,
            attributeName, attributeNamespace: null, oldValue });
    };
    // _targets maps each watched node to its options, _records holds what is not yet delivered,
    // and _queued tells that a delivery is already scheduled.
    class MutationObserver {
        constructor(callback) {
            if (typeof callback !== "function") throw new TypeError("Failed to construct 'MutationObserver': parameter 1 is not of type 'Function'.");
            this._callback = callback; this._targets = new Map(); this._records = []; this._queued = false;
        }
        observe(target, options = {}) {
            if (!dom.isNode(target)) throw new TypeError("Failed to execute 'observe' on 'MutationObserver': parameter 1 is not of type 'Node'.");
            const o = { ...options };
            // Asking for a filter or old values implies the kind itself unless it was set to
            // false: { attributeFilter: ["id"] } turns attributes on, while adding attributes:
            // false leaves nothing to watch and the check below throws.
            if (o.attributeOldValue || o.attributeFilter) o.attributes = o.attributes !== false;
            if (o.characterDataOldValue) o.characterData = o.characterData !== false;
            if (!o.childList && !o.attributes && !o.characterData)
                throw new TypeError("Failed to execute 'observe' on 'MutationObserver': The options object must set at least one of 'attributes', 'characterData', or 'childList' to true.");
            // Observing a node again replaces its earlier options instead of adding a second
            // entry.
            this._targets.set(target, o);
            observers.add(this);
            dom.observe(true);
        }
        /**
         * Undelivered records are discarded; a microtask already queued finds none and skips the
         * callback. The host keeps reporting while another observer remains.
         */
        disconnect() { this._targets.clear(); this._records = []; observers.delete(this); dom.observe(observers.size > 0); }
        takeRecords() { const r = this._records; this._records = []; return r; }
        /**
         * Walks from the changed node to the root and takes the first registration that fits; an
         * ancestor fits only with subtree. The return limits an observer to one record per change,
         * even when several ancestors are watched, and the nearest fitting registration decides
         * whether the old value is kept.
         */
        _consider(record) {
            for (let node = record.target, direct = true; node; node = node.parentNode, direct = false) {
                const o = this._targets.get(node);
                if (!o || (!direct && !o.subtree)) continue;
                if (record.type === "childList" && !o.childList) continue;
                if (record.type === "attributes" && (!o.attributes || (o.attributeFilter && !o.attributeFilter.includes(record.attributeName)))) continue;
                if (record.type === "characterData" && !o.characterData) continue;
                const keepOld = record.type === "attributes" ? o.attributeOldValue : record.type === "characterData" ? o.characterDataOldValue : false;
                this._records.push({ ...record, oldValue: keepOld ? record.oldValue : null });
                // One microtask serves all changes recorded until it runs, so a script's
                // consecutive changes arrive in a single callback.
                if (!this._queued) { this._queued = true; queueMicrotask(() => this._deliver()); }
                return;
            }
        }
        _deliver() {
            // Cleared before the callback runs, so that changes made inside the callback schedule
            // a further delivery of their own.
            this._queued = false;
            const records = this.takeRecords();
            if (records.length > 0) this._callback.call(this, records, this);
        }
    }
    define("MutationObserver", MutationObserver);
})

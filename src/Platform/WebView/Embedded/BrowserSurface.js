// The small browser surface the embedded host gives a page. Evaluated once per page as a function of the
// host's entry points, which stay in this closure: the page sees only the objects built here.
(function (host) {
    "use strict";
    const global = globalThis;

    // Turns a value into log text. Errors are handled before the object branch because
    // JSON.stringify gives "{}" for a plain Error, while String gives "Error: message". An object
    // that cannot be serialized, such as one that refers to itself, falls back to String.
    function describe(value) {
        if (typeof value === "string") return value;
        if (value instanceof Error) return String(value);
        if (value !== null && typeof value === "object") {
            try { return JSON.stringify(value); } catch (e) { return String(value); }
        }
        return String(value);
    }

    // Level 3 is the level console.error uses. dispatchEvent and loaded pass caught exceptions
    // here, so a throwing handler ends up in the log and the remaining handlers still run.
    function report(error) {
        host.log(3, "Uncaught " + describe(error));
    }

    class EventTarget {
        constructor() { Object.defineProperty(this, "_listeners", { value: new Map() }); }
        /**
         * Anything but a function is ignored. A listener already in the list is not added twice,
         * so it runs once per event; listeners run in the order they were added.
         */
        addEventListener(type, listener) {
            if (typeof listener !== "function") return;
            const list = this._listeners.get(type) || [];
            if (!list.includes(listener)) list.push(listener);
            this._listeners.set(type, list);
        }
        removeEventListener(type, listener) {
            const list = this._listeners.get(type);
            if (list) this._listeners.set(type, list.filter(l => l !== listener));
        }
        dispatchEvent(event) {
            // The copy fixes who is called for this event: a listener added during the dispatch
            // waits for the next one, and one removed during it still runs. The handler in the
            // "on" property comes last.
            const handlers = (this._listeners.get(event.type) || []).slice();
            const property = this["on" + event.type];
            if (typeof property === "function") handlers.push(property);
            for (const handler of handlers) {
                try { handler.call(this, event); } catch (e) { report(e); }
            }
            return true;
        }
    }

    function makeEvent(type, target) {
        return { type, target, currentTarget: target, bubbles: false, cancelable: false,
                 defaultPrevented: false, preventDefault() { this.defaultPrevented = true; }, stopPropagation() { } };
    }

    class Element extends EventTarget {
        constructor(tagName) {
            super();
            this.tagName = String(tagName).toUpperCase();
            this.nodeName = this.tagName;
            this.id = "";
            this.className = "";
            this.style = {};
            this.dataset = {};
            this.children = [];
            this.childNodes = this.children;
            this.parentNode = null;
            this.textContent = "";
            this.innerHTML = "";
            this.innerText = "";
            this.value = "";
            const attributes = new Map();
            const classes = new Set();
            Object.defineProperty(this, "_attributes", { value: attributes });
            this.classList = {
                add: (...names) => names.forEach(n => classes.add(String(n))),
                remove: (...names) => names.forEach(n => classes.delete(String(n))),
                // The comma expression changes the set and yields the new state: with "a" present
                // it is deleted and the result is false, otherwise it is added and the result is
                // true.
                toggle: (n) => classes.has(String(n)) ? (classes.delete(String(n)), false) : (classes.add(String(n)), true),
                contains: (n) => classes.has(String(n)),
            };
            let src = "";
            Object.defineProperty(this, "src", {
                enumerable: true,
                get: () => src,
                // For a frame, assigning src is the navigation: the host is told at once, whether
                // or not the element has a parent. tagName was upper-cased in the constructor, so
                // createElement("iframe") matches.
                set: (v) => { src = String(v); if (this.tagName === "IFRAME") host.frameNavigate(src); },
            });
        }
        appendChild(child) { if (child && typeof child === "object") { this.children.push(child); child.parentNode = this; } return child; }
        insertBefore(child) { return this.appendChild(child); }
        removeChild(child) { const i = this.children.indexOf(child); if (i >= 0) this.children.splice(i, 1); return child; }
        remove() { if (this.parentNode) this.parentNode.removeChild(this); }
        setAttribute(name, value) { this._attributes.set(String(name), String(value)); if (name === "src") this.src = value; if (name === "id") this.id = String(value); }
        getAttribute(name) { return this._attributes.has(String(name)) ? this._attributes.get(String(name)) : null; }
        removeAttribute(name) { this._attributes.delete(String(name)); }
        hasAttribute(name) { return this._attributes.has(String(name)); }
        querySelector() { return null; }
        querySelectorAll() { return []; }
        getElementsByTagName() { return []; }
        getElementsByClassName() { return []; }
        getBoundingClientRect() { return { x: 0, y: 0, left: 0, top: 0, right: 0, bottom: 0, width: 0, height: 0 }; }
        focus() { }
        blur() { }
        click() { this.dispatchEvent(makeEvent("click", this)); }
    }

    const location = {};
    const locationParts = ["href", "protocol", "host", "hostname", "port", "pathname", "search", "hash", "origin"];
    for (const name of locationParts) {
        Object.defineProperty(location, name, {
            enumerable: true,
            // Read from the host on each access, so the parts follow the host's current location
            // without being updated here. href alone has a setter; assigning another part throws
            // in strict code and does nothing otherwise.
            get: () => host.location()[name],
            set: name === "href" ? (v) => host.navigate(String(v)) : undefined,
        });
    }
    location.assign = (url) => host.navigate(String(url));
    location.replace = (url) => host.navigate(String(url));
    location.reload = () => host.navigate(host.location().href);
    location.toString = () => host.location().href;
    // Freezing stops pages from replacing assign or reload, but accessors keep working: setting
    // href still calls host.navigate.
    Object.freeze(location);

    let readyState = "loading";
    const documentElement = new Element("html");
    const head = new Element("head");
    const body = new Element("body");
    documentElement.appendChild(head);
    documentElement.appendChild(body);
    const elementsById = new Map();

    class Document extends EventTarget {
        get readyState() { return readyState; }
        get cookie() { return host.getCookie(); }
        set cookie(value) { host.setCookie(String(value)); }
        get location() { return location; }
        set location(url) { host.navigate(String(url)); }
        get URL() { return location.href; }
        get documentURI() { return location.href; }
        getElementById(id) {
            const key = String(id);
            // An unknown id gets a new div that is kept in the map, so the result is not null and
            // a second call with the same id returns the same element with its listeners and
            // values. Ids are compared as text: 5 and "5" share one element.
            if (!elementsById.has(key)) { const e = new Element("div"); e.id = key; elementsById.set(key, e); }
            return elementsById.get(key);
        }
        createElement(tagName) { return new Element(tagName); }
        createTextNode(text) { return { nodeType: 3, textContent: String(text) }; }
        querySelector() { return null; }
        querySelectorAll() { return []; }
        getElementsByTagName() { return []; }
        getElementsByClassName() { return []; }
    }
    const document = new Document();
    document.documentElement = documentElement;
    document.head = head;
    document.body = body;
    document.title = "";
    document.referrer = "";
    document.hidden = true;
    document.visibilityState = "hidden";

    // The global object is not an instance of this EventTarget, so window listeners live on this
    // separate one and the global functions forward to it.
    const windowEvents = new EventTarget();
    const define = (name, value) => Object.defineProperty(global, name, { value, writable: true, configurable: true, enumerable: false });

    define("window", global);
    define("self", global);
    define("top", global);
    define("parent", global);
    define("frames", global);
    define("document", document);
    define("navigator", Object.freeze({ userAgent: "Mozilla/5.0 (embedded web view)", language: "ja", languages: ["ja"], onLine: true }));
    define("screen", Object.freeze({ width: 0, height: 0, availWidth: 0, availHeight: 0 }));
    define("innerWidth", 0);
    define("innerHeight", 0);
    define("devicePixelRatio", 1);
    // An accessor instead of define, so that a script's location = url navigates rather than
    // overwriting the location object.
    Object.defineProperty(global, "location", { get: () => location, set: (v) => host.navigate(String(v)), configurable: true });
    define("addEventListener", (type, listener) => windowEvents.addEventListener(type, listener));
    define("removeEventListener", (type, listener) => windowEvents.removeEventListener(type, listener));
    define("dispatchEvent", (event) => windowEvents.dispatchEvent(event));
    define("close", () => host.close());

    // A string becomes a function that evaluates it each time the timer fires. The indirect (0,
    // eval) runs the code in the global scope; a direct eval would see this closure, host
    // included.
    const asCallback = (fn) => typeof fn === "function" ? fn : ((code) => () => (0, eval)(code))(String(fn));
    define("setTimeout", (fn, delay, ...args) => host.setTimer(asCallback(fn), Number(delay) || 0, false, ...args));
    define("setInterval", (fn, delay, ...args) => host.setTimer(asCallback(fn), Number(delay) || 0, true, ...args));
    define("clearTimeout", (id) => host.clearTimer(Number(id) || 0));
    define("clearInterval", (id) => host.clearTimer(Number(id) || 0));
    define("requestAnimationFrame", (fn) => typeof fn === "function" ? host.requestFrame(fn) : 0);
    define("cancelAnimationFrame", (id) => host.cancelFrame(Number(id) || 0));
    if (typeof global.queueMicrotask !== "function") define("queueMicrotask", (fn) => { Promise.resolve().then(fn); });
    // timeOrigin is chosen so that timeOrigin + now() gives the wall clock: with Date.now() at
    // 10000 and host.now() at 250 it is 9750.
    define("performance", Object.freeze({ now: () => host.now(), timeOrigin: Date.now() - host.now() }));

    const levels = { debug: 0, log: 1, info: 1, warn: 2, error: 3 };
    const consoleObject = {};
    for (const [name, level] of Object.entries(levels)) {
        // Arguments are joined with spaces, and placeholders such as %s stay as they are: log("a",
        // {b: 1}) gives a {"b":1}.
        consoleObject[name] = (...args) => host.log(level, args.map(describe).join(" "));
    }
    define("console", Object.freeze(consoleObject));

    function setReadyState(state) {
        // Set before the event so that listeners read the new state.
        readyState = state;
        document.dispatchEvent(makeEvent("readystatechange", document));
    }

    // The two document milestones the host drives after the page's scripts ran.
    return {
        contentLoaded() {
            setReadyState("interactive");
            const event = makeEvent("DOMContentLoaded", document);
            // dispatchEvent does not bubble, so the same event is handed first to the document and
            // then to the window listeners; its target stays the document.
            document.dispatchEvent(event);
            windowEvents.dispatchEvent(event);
        },
        loaded() {
            setReadyState("complete");
            const event = makeEvent("load", global);
            windowEvents.dispatchEvent(event);
            // windowEvents looks for onload on itself, not on the global object where a page sets
            // window.onload, so that handler is called here.
            if (typeof global.onload === "function") {
                try { global.onload(event); } catch (e) { report(e); }
            }
        },
    };
})

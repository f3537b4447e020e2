// Web APIs of the embedded browser surface: URL, URLSearchParams, TextEncoder/TextDecoder, atob/btoa,
// structuredClone, Web Storage, AbortController, XMLHttpRequest and fetch. Bytes cross to the host as
// strings of char codes 0-255.
(function (host, api) {
    "use strict";
    const global = globalThis;
    const define = api.define;
    const { DOMException, Event, ProgressEvent } = api.events;
    const document = api.document;
    const dom = host.dom;

    // --- URLSearchParams and URL ---------------------------------------------------------------------------
    const formEncode = (s) => encodeURIComponent(s).replace(/%20/g, "+").replace(/[!'()~]/g, c => "%" + c.charCodeAt(0).toString(16).toUpperCase());
    // Plus signs become spaces before percent-decoding, so "%2B" still yields a literal "+". A
    // malformed escape such as "%zz" makes decodeURIComponent throw, and the text is then kept
    // with only its plus signs replaced.
    const formDecode = (s) => { try { return decodeURIComponent(s.replace(/\+/g, " ")); } catch (e) { return s.replace(/\+/g, " "); } };
    // Ordered list of [name, value] string pairs in which names may repeat. _url stays null on a
    // free-standing instance; URL.searchParams sets it, and from then on every mutator must end
    // with _changed, or the owning URL keeps its old search.
    class URLSearchParams {
        constructor(init = "") {
            this._list = [];
            this._url = null;
            // The pairs are copied as well as the list, because set() writes into a pair in place
            // and would otherwise alter the source instance.
            if (init instanceof URLSearchParams) this._list = init._list.map(p => p.slice());
            else if (typeof init === "object" && init !== null) {
                // An iterable, such as a Map or an array of arrays, supplies the pairs itself; any
                // other object gives its own enumerable properties. Array.from also splits
                // strings, so the entry "ab" counts as name "a" with value "b".
                const pairs = typeof init[Symbol.iterator] === "function" ? Array.from(init, p => Array.from(p)) : Object.entries(init);
                for (const pair of pairs) {
                    if (pair.length !== 2) throw new TypeError("Failed to construct 'URLSearchParams': Sequence initializer must only contain pair elements");
                    this._list.push([String(pair[0]), String(pair[1])]);
                }
            } else this._parse(String(init));
        }
        /**
         * Replaces the whole list and deliberately does not call _changed: the URL class calls
         * this to push a new query in, and writing back from here would loop between the two
         * objects.
         */
        _parse(text) {
            this._list = [];
            for (const part of text.replace(/^\?/, "").split("&")) {
                if (part === "") continue;
                // Only the first "=" separates, so "a=b=c" gives the name "a" with the value
                // "b=c", and a bare "a" gets an empty value.
                const eq = part.indexOf("=");
                this._list.push(eq < 0 ? [formDecode(part), ""] : [formDecode(part.slice(0, eq)), formDecode(part.slice(eq + 1))]);
            }
        }
        /**
         * On a linked instance the query runs through the URL's search setter and _rebuild, which
         * calls _parse here once the host accepts the result. The list then holds pairs reread
         * from the host's form of the query.
         */
        _changed() { if (this._url) this._url._setSearch(this.toString()); }
        get size() { return this._list.length; }
        append(name, value) { this._list.push([String(name), String(value)]); this._changed(); }
        /**
         * Without a value all pairs of that name go; with one, only pairs matching both name and
         * value go.
         */
        delete(name, value) { this._list = this._list.filter(([k, v]) => k !== String(name) || (value !== undefined && v !== String(value))); this._changed(); }
        get(name) { const p = this._list.find(([k]) => k === String(name)); return p ? p[1] : null; }
        getAll(name) { return this._list.filter(([k]) => k === String(name)).map(p => p[1]); }
        has(name, value) { return this._list.some(([k, v]) => k === String(name) && (value === undefined || v === String(value))); }
        set(name, value) {
            name = String(name);
            // The first match keeps its position and takes the new value, and later pairs of that
            // name are dropped: setting a to 9 in "a=1&b=2&a=3" gives "a=9&b=2".
            const i = this._list.findIndex(([k]) => k === name);
            if (i < 0) this._list.push([name, String(value)]);
            else { this._list[i][1] = String(value); this._list = this._list.filter(([k], j) => k !== name || j === i); }
            this._changed();
        }
        /**
         * Names are compared by UTF-16 code units, and the original index breaks ties, so pairs
         * with the same name keep their relative order.
         */
        sort() { this._list = this._list.map((p, i) => [p, i]).sort((a, b) => a[0][0] < b[0][0] ? -1 : a[0][0] > b[0][0] ? 1 : a[1] - b[1]).map(x => x[0]); this._changed(); }
        /**
         * Loops over a copy of the list, so pairs added or removed by the callback do not change
         * the pass under way.
         */
        forEach(fn, self) { for (const [k, v] of this._list.slice()) fn.call(self, v, k, this); }
        keys() { return this._list.map(p => p[0])[Symbol.iterator](); }
        values() { return this._list.map(p => p[1])[Symbol.iterator](); }
        entries() { return this._list.map(p => p.slice())[Symbol.iterator](); }
        [Symbol.iterator]() { return this.entries(); }
        /**
         * The form-encoded query without a leading "?". The pair ["a b", "~"] becomes "a+b=%7E".
         */
        toString() { return this._list.map(([k, v]) => formEncode(k) + "=" + formEncode(v)).join("&"); }
    }
    define("URLSearchParams", URLSearchParams);

    const urlParts = ["href", "origin", "protocol", "username", "password", "host", "hostname", "port", "pathname", "search", "hash"];
    // _parts is the record host.parseUrl returned. It is replaced whole and not edited, so its
    // fields always come from one successful parse. _params is the linked URLSearchParams, null
    // until first asked for.
    class URL {
        constructor(url, base) {
            const parsed = host.parseUrl(String(url), base === undefined ? null : String(base));
            if (!parsed) throw new TypeError(`Failed to construct 'URL': Invalid URL`);
            this._parts = parsed;
            this._params = null;
        }
        static canParse(url, base) { return !!host.parseUrl(String(url), base === undefined ? null : String(base)); }
        static parse(url, base) { try { return new URL(url, base); } catch (e) { return null; } }
        get searchParams() {
            // Made on first use and kept, so repeated reads return the same object. The _url link
            // is what sends later edits of the parameters back to this URL.
            if (!this._params) { this._params = new URLSearchParams(this.search); this._params._url = this; }
            return this._params;
        }
        _setSearch(query) { this.search = query; }
        /**
         * Common path of the setters other than href: merges the changes into the current parts,
         * joins them into one string and has the host parse that again. Only host is joined, not
         * hostname or port, so a change to either of those must also supply host.
         */
        _rebuild(changes) {
            const p = { ...this._parts, ...changes };
            // Username "u" with password "p" gives "u:p@", a username alone gives "u@", and with
            // neither the part is empty, without a stray "@".
            const auth = p.username || p.password ? p.username + (p.password ? ":" + p.password : "") + "@" : "";
            // The "//" is written only when there is a host or the scheme is "file:", so a
            // "mailto:" URL is not turned into one with an authority.
            const next = host.parseUrl(p.protocol + (p.host || p.protocol === "file:" ? "//" : "") + auth + p.host + p.pathname + p.search + p.hash, null);
            // If the host rejects the string, the old parts stay and the assignment has no effect.
            // On success the linked parameters are reloaded, so both views of the query agree.
            if (next) { this._parts = next; if (this._params) this._params._parse(next.search); }
        }
        toString() { return this.href; }
        toJSON() { return this.href; }
    }
    // The accessors sit on the prototype and read from _parts. Since origin has no setter,
    // assigning to it does nothing in sloppy code and throws in strict code.
    for (const name of urlParts) {
        Object.defineProperty(URL.prototype, name, {
            get() { return this._parts[name]; },
            set: name === "origin" ? undefined : function (value) {
                value = String(value);
                if (name === "href") {
                    // href replaces everything at once and throws on an invalid value, whereas the
                    // other setters leave the URL as it was.
                    const next = host.parseUrl(value, null);
                    if (!next) throw new TypeError(`Failed to set the 'href' property on 'URL': Invalid URL`);
                    this._parts = next;
                    if (this._params) this._params._parse(next.search);
                    return;
                }
                // Adds the delimiter a caller may omit: "https" becomes "https:", "q=1" becomes
                // "?q=1" and "x" becomes "/x". A lone "?" or "#" counts as empty and so clears
                // that part.
                const fix = { protocol: v => v.replace(/:?$/, ":"), search: v => v === "" || v === "?" ? "" : (v.startsWith("?") ? v : "?" + v),
                    hash: v => v === "" || v === "#" ? "" : (v.startsWith("#") ? v : "#" + v), pathname: v => v.startsWith("/") ? v : "/" + v };
                const changes = { [name]: fix[name] ? fix[name](value) : value };
                // Keeps the current port: with port "81", setting hostname to "b" makes host
                // "b:81".
                if (name === "hostname") changes.host = value + (this._parts.port ? ":" + this._parts.port : "");
                // An empty value drops the colon too, so host falls back to the bare hostname.
                if (name === "port") changes.host = this._parts.hostname + (value ? ":" + value : "");
                this._rebuild(changes);
            },
            enumerable: true, configurable: true,
        });
    }
    define("URL", URL);

    // --- Text, bytes and base64 ---------------------------------------------------------------------------
    const bytesToBinary = (bytes) => { let s = ""; for (let i = 0; i < bytes.length; i += 8192) s += String.fromCharCode.apply(null, bytes.subarray(i, i + 8192)); return s; };
    // Inverse of bytesToBinary, one byte per char code. A Uint8Array keeps only the low 8 bits of
    // each value, so codes above 255 must not reach this point.
    const binaryToBytes = (s) => { const b = new Uint8Array(s.length); for (let i = 0; i < s.length; i++) b[i] = s.charCodeAt(i); return b; };
    // Gives a Uint8Array over the caller's own memory, without copying. For a view, the offset and
    // length are carried over so that bytes of the buffer outside the view are left out.
    // bytesToBinary relies on the result being a Uint8Array, because it walks it with subarray in
    // blocks of 8192 to keep the argument count of each fromCharCode call small.
    const asBytes = (input) => {
        if (input instanceof ArrayBuffer) return new Uint8Array(input);
        if (ArrayBuffer.isView(input)) return new Uint8Array(input.buffer, input.byteOffset, input.byteLength);
        throw new TypeError("The provided value is not of type '(ArrayBuffer or ArrayBufferView)'");
    };

    class TextEncoder {
        get encoding() { return "utf-8"; }
        encode(text = "") { return binaryToBytes(host.utf8Encode(String(text))); }
        encodeInto(text, target) {
            const bytes = this.encode(text);
            let read = 0, written = 0;
            // Walks by code point so that no character is split. With room for 5 bytes, "é" (2
            // bytes) followed by an emoji (4 bytes) stops after the first, since 2 + 4 exceeds 5,
            // and returns read 1 and written 2.
            for (const ch of String(text)) {
                const size = binaryToBytes(host.utf8Encode(ch)).length;
                if (written + size > target.length) break;
                target.set(bytes.subarray(written, written + size), written);
                // written counts bytes, but read counts UTF-16 units, so a character outside the
                // basic plane adds 2 to read.
                written += size; read += ch.length;
            }
            return { read, written };
        }
    }
    define("TextEncoder", TextEncoder);

    class TextDecoder {
        constructor(label = "utf-8", options = {}) {
            // The host maps the label to the encoding name that decode later passes back to it; a
            // label it does not know ends in a RangeError.
            const encoding = host.encodingName(String(label));
            if (!encoding) throw new RangeError(`Failed to construct 'TextDecoder': The encoding label provided ('${label}') is invalid.`);
            // Defined without writable, so the three settings stay fixed for the life of the
            // decoder.
            Object.defineProperties(this, { encoding: { value: encoding, enumerable: true }, fatal: { value: !!options.fatal, enumerable: true },
                ignoreBOM: { value: !!options.ignoreBOM, enumerable: true } });
        }
        decode(input, options) {
            // Only a missing input decodes to the empty string; null goes on to asBytes and throws
            // a TypeError.
            if (input === undefined) return "";
            const text = host.decodeText(bytesToBinary(asBytes(input)), this.encoding, this.fatal, this.ignoreBOM);
            // null is the host's sign for undecodable data. It is compared strictly because an
            // empty string is a valid result.
            if (text === null) throw new TypeError("Failed to execute 'decode' on 'TextDecoder': The encoded data was not valid.");
            return text;
        }
    }
    define("TextDecoder", TextDecoder);

    define("btoa", (data) => {
        const s = String(data);
        // Each char code stands for one byte, so anything above 255 is refused before the host
        // sees it.
        if (/[^\u0000-\u00ff]/.test(s)) throw new DOMException("Failed to execute 'btoa' on 'Window': The string to be encoded contains characters outside of the Latin1 range.", "InvalidCharacterError");
        return host.base64Encode(s);
    });
    define("atob", (data) => {
        let s = String(data).replace(/[\t\n\f\r ]/g, "");
        // Padding is removed only when the length is a multiple of 4. "YQ==" becomes "YQ", while
        // "YQ=" keeps its "=" and fails the alphabet test below.
        if (s.length % 4 === 0) s = s.replace(/==?$/, "");
        // One character left over after groups of four carries only 6 bits, too few for a byte, so
        // such a length is invalid.
        if (s.length % 4 === 1 || /[^A-Za-z0-9+/]/.test(s))
            throw new DOMException("Failed to execute 'atob' on 'Window': The string to be decoded is not correctly encoded.", "InvalidCharacterError");
        // Puts the padding back for the host: length 2 slices from 1 and adds "==", length 3
        // slices from 2 and adds "=", and a multiple of 4 slices from 3 and adds nothing.
        return host.base64Decode(s + "===".slice((s.length + 3) % 4));
    });

    // --- structuredClone -------------------------------------------------------------------------------------
    define("structuredClone", (value) => {
        // Maps each source object to its copy. Shared references stay shared, two views over one
        // buffer end up over one copied buffer, and cycles end.
        const seen = new Map();
        const fail = (what) => { throw new DOMException(`Failed to execute 'structuredClone' on 'Window': ${what} could not be cloned.`, "DataCloneError"); };
        // Recursive copy. Containers are entered in seen before their children are cloned, because
        // a child that points back to its parent must find the copy instead of recursing forever.
        // fail always throws, so nothing after it runs for that value.
        const clone = (v) => {
            if (typeof v === "function") fail(String(v).slice(0, 40));
            if (typeof v === "symbol") fail("Symbol()");
            if (v === null || typeof v !== "object") return v;
            if (seen.has(v)) return seen.get(v);
            if (dom.isNode(v)) fail("[object " + v.constructor.name + "]");
            let out;
            if (v instanceof Date) out = new Date(v.getTime());
            else if (v instanceof RegExp) out = new RegExp(v.source, v.flags);
            else if (v instanceof ArrayBuffer) out = v.slice(0);
            else if (ArrayBuffer.isView(v)) out = new v.constructor(clone(v.buffer), v.byteOffset, v instanceof DataView ? v.byteLength : v.length);
            else if (v instanceof Boolean || v instanceof Number || v instanceof String) out = Object(v.valueOf());
            else if (v instanceof Map) { out = new Map(); seen.set(v, out); for (const [k, x] of v) out.set(clone(k), clone(x)); return out; }
            else if (v instanceof Set) { out = new Set(); seen.set(v, out); for (const x of v) out.add(clone(x)); return out; }
            else if (v instanceof Error) {
                // Built-in error kinds are recognised by name, and others become a plain Error.
                // Only the message and an existing cause are carried over.
                const Kind = { EvalError, RangeError, ReferenceError, SyntaxError, TypeError, URIError }[v.name] || Error;
                out = new Kind(v.message); seen.set(v, out);
                if ("cause" in v) out.cause = clone(v.cause);
                return out;
            }
            else if (Array.isArray(v)) { out = new Array(v.length); seen.set(v, out); for (const k of Object.keys(v)) out[k] = clone(v[k]); return out; }
            else {
                const proto = Object.getPrototypeOf(v);
                // Instances of other classes are not refused as such: they are copied as plain
                // objects, losing their prototype. Only promises, weak collections and event
                // targets raise DataCloneError here.
                if (proto !== Object.prototype && proto !== null && !(v.constructor && v.constructor.name === "Object")) {
                    if (v instanceof Promise || v instanceof WeakMap || v instanceof WeakSet || v instanceof api.EventTarget) fail("#<" + (v.constructor && v.constructor.name || "Object") + ">");
                }
                out = {}; seen.set(v, out);
                // Object.keys limits the copy to own enumerable string keys; a getter is read once
                // and its value is stored.
                for (const k of Object.keys(v)) out[k] = clone(v[k]);
                return out;
            }
            // Reached by dates, regular expressions, buffers, views and boxed primitives. They can
            // be registered after being built, since none of these branches clones a value that
            // leads back to the source object.
            seen.set(v, out);
            return out;
        };
        return clone(value);
    });
    // --- Web Storage ------------------------------------------------------------------------------------------
    function makeStorage(kind) {
        const call = (op, key, value) => host.storage(kind, op, key, value);
        const methods = {
            getItem: (key) => call("get", String(key)),
            // The host returns a truthy error text when it refuses the write, and that text
            // becomes the exception message.
            setItem: (key, value) => { const error = call("set", String(key), String(value)); if (error) throw new DOMException(error, "QuotaExceededError"); },
            removeItem: (key) => { call("remove", String(key)); },
            clear: () => { call("clear"); },
            // The index is wrapped to an unsigned 32-bit integer, so a non-numeric index asks for
            // key 0 and -1 asks for 4294967295.
            key: (index) => call("key", String(Number(index) >>> 0)),
        };
        // Object.create gives the object the Storage prototype, so instanceof holds, without
        // running the constructor, which always throws.
        const target = Object.create(Storage.prototype);
        return new Proxy(target, {
            // Order matters: length, the methods and inherited members win over stored items, so
            // an item named "getItem" can be read only through getItem("getItem"). A missing item
            // is null from the host but undefined as a property.
            get: (t, key) => key === "length" ? call("length") : typeof key === "symbol" ? t[key]
                : Object.prototype.hasOwnProperty.call(methods, key) ? methods[key] : key in t ? t[key] : (call("get", key) ?? undefined),
            set: (t, key, value) => { if (typeof key === "symbol") return false; methods.setItem(key, value); return true; },
            // Looks at stored items only, so "getItem" in localStorage is false unless such an
            // item exists.
            has: (t, key) => typeof key === "string" && call("get", key) !== null,
            deleteProperty: (t, key) => { methods.removeItem(key); return true; },
            ownKeys: () => { const keys = []; for (let i = 0, n = call("length"); i < n; i++) keys.push(call("key", String(i))); return keys; },
            // Object.keys needs this together with ownKeys, as it lists only keys with an
            // enumerable descriptor. The descriptor must say configurable, because a proxy may not
            // report a fixed property that its target lacks.
            getOwnPropertyDescriptor: (t, key) => {
                const value = typeof key === "string" ? call("get", key) : null;
                return value === null ? undefined : { value, writable: true, enumerable: true, configurable: true };
            },
        });
    }
    class Storage { constructor() { throw new TypeError("Illegal constructor"); } }
    define("Storage", Storage);
    let local, session;
    // Created on first access and then reused. The delay also means that makeStorage runs after
    // the Storage class above has been initialised.
    Object.defineProperty(global, "localStorage", { get: () => local || (local = makeStorage("local")), configurable: true });
    Object.defineProperty(global, "sessionStorage", { get: () => session || (session = makeStorage("session")), configurable: true });

    // --- AbortController -------------------------------------------------------------------------------------
    class AbortSignal extends api.EventTarget {
        constructor() { super(); this.aborted = false; this.reason = undefined; this.onabort = null; }
        throwIfAborted() { if (this.aborted) throw this.reason; }
        static abort(reason) { const c = new AbortController(); c.abort(reason); return c.signal; }
    }
    class AbortController {
        constructor() { this.signal = new AbortSignal(); }
        abort(reason) {
            const s = this.signal;
            // A signal aborts once: later calls neither replace the reason nor fire the event
            // again.
            if (s.aborted) return;
            // The flag and reason are set before the dispatch so that listeners, fetch's among
            // them, can read them.
            s.aborted = true;
            s.reason = reason === undefined ? new DOMException("signal is aborted without reason", "AbortError") : reason;
            s.dispatchEvent(new Event("abort"));
        }
    }
    define("AbortSignal", AbortSignal);
    define("AbortController", AbortController);

    // --- XMLHttpRequest and fetch ------------------------------------------------------------------------------
    const forbiddenHeaders = /^(accept-charset|accept-encoding|access-control-request-headers|access-control-request-method|connection|content-length|cookie|cookie2|date|dnt|expect|host|keep-alive|origin|referer|te|trailer|transfer-encoding|upgrade|via|proxy-.*|sec-.*)$/i;
    // Returns [body as a byte string or null, default content type or null]. Raw bytes get no
    // default type, and values of other kinds are sent as their string form.
    const bodyOf = (body) => {
        if (body === undefined || body === null) return [null, null];
        if (typeof body === "string") return [host.utf8Encode(body), "text/plain;charset=UTF-8"];
        if (body instanceof URLSearchParams) return [host.utf8Encode(body.toString()), "application/x-www-form-urlencoded;charset=UTF-8"];
        if (body instanceof ArrayBuffer || ArrayBuffer.isView(body)) return [bytesToBinary(asBytes(body)), null];
        return [host.utf8Encode(String(body)), "text/plain;charset=UTF-8"];
    };

    // Names are stored in lower case, which makes lookups case-insensitive. Iteration works on a
    // sorted copy, so the order is by name and changes made meanwhile do not disturb it.
    class Headers {
        constructor(init) {
            this._map = new Map();
            if (init instanceof Headers) init.forEach((v, k) => this.append(k, v));
            else if (Array.isArray(init)) for (const [k, v] of init) this.append(k, v);
            else if (init && typeof init === "object") for (const k of Object.keys(init)) this.append(k, init[k]);
        }
        /**
         * A repeated name is joined into one value: appending "a" and then "b" gives "a, b".
         */
        append(name, value) { name = String(name).toLowerCase(); value = String(value).trim(); this._map.set(name, this._map.has(name) ? this._map.get(name) + ", " + value : value); }
        set(name, value) { this._map.set(String(name).toLowerCase(), String(value).trim()); }
        get(name) { const v = this._map.get(String(name).toLowerCase()); return v === undefined ? null : v; }
        has(name) { return this._map.has(String(name).toLowerCase()); }
        delete(name) { this._map.delete(String(name).toLowerCase()); }
        forEach(fn, self) { for (const [k, v] of this.entries()) fn.call(self, v, k, this); }
        entries() { return [...this._map].sort((a, b) => a[0] < b[0] ? -1 : 1)[Symbol.iterator](); }
        keys() { return [...this._map.keys()].sort()[Symbol.iterator](); }
        values() { return [...this.entries()].map(e => e[1])[Symbol.iterator](); }
        [Symbol.iterator]() { return this.entries(); }
    }
    define("Headers", Headers);

    // One request through the host: the answer is { status, statusText, url, redirected, headers, body } or { error }.
    function send(method, url, headers, body, sync, done) {
        const [bytes, type] = bodyOf(body);
        const list = [...headers.entries()];
        // The default type is added to the outgoing list, not to the Headers object, and only if
        // the caller set none.
        if (type && !headers.has("content-type")) list.push(["content-type", type]);
        return host.request(method, url, JSON.stringify(list), bytes, sync, done);
    }

    // _sent is true while an answer is awaited. _generation grows with each open and abort, so
    // callbacks of an earlier request can tell that they are stale.
    class XMLHttpRequest extends api.EventTarget {
        constructor() {
            super();
            this.readyState = 0; this.status = 0; this.statusText = ""; this.responseURL = ""; this.responseType = "";
            this.timeout = 0; this.withCredentials = false; this.upload = new api.EventTarget();
            this._headers = new Headers(); this._answer = null; this._sent = false; this._generation = 0;
        }
        open(method, url, async = true) {
            method = String(method).toUpperCase();
            if (/^(CONNECT|TRACE|TRACK)$/.test(method)) throw new DOMException(`'${method}' HTTP method is unsupported.`, "SecurityError");
            let resolved;
            // Method and URL are checked before any field changes, so a failing open leaves the
            // object as it was.
            try { resolved = new URL(String(url), document.baseURI).href; } catch (e) { throw new DOMException(`Failed to execute 'open' on 'XMLHttpRequest': Invalid URL`, "SyntaxError"); }
            Object.assign(this, { _method: method, _url: resolved, _async: !!async, _headers: new Headers(), _answer: null, _sent: false });
            // Disowns an answer or timeout still pending from an earlier send on this object.
            this._generation++;
            this.status = 0; this.statusText = ""; this.responseURL = "";
            this._state(1);
        }
        setRequestHeader(name, value) {
            if (this.readyState !== 1 || this._sent) throw new DOMException("Failed to execute 'setRequestHeader' on 'XMLHttpRequest': The object's state must be OPENED.", "InvalidStateError");
            if (!forbiddenHeaders.test(String(name))) this._headers.append(name, value);
        }
        send(body = null) {
            if (this.readyState !== 1 || this._sent) throw new DOMException("Failed to execute 'send' on 'XMLHttpRequest': The object's state must be OPENED.", "InvalidStateError");
            this._sent = true;
            const generation = this._generation;
            // A body on GET or HEAD is dropped silently here, whereas fetch rejects it.
            if (this._method === "GET" || this._method === "HEAD") body = null;
            if (!this._async) {
                // The bare name send is the module function above, not this method. In synchronous
                // mode it returns the answer directly.
                const answer = send(this._method, this._url, this._headers, body, true, null);
                // Runs before the throw below, so a caller that catches the exception finds
                // readyState 4 and status 0.
                this._finish(answer, true);
                if (answer.error) throw new DOMException(`Failed to execute 'send' on 'XMLHttpRequest': Failed to load '${this._url}'.`, "NetworkError");
                return;
            }
            this._fire("loadstart");
            // The answer counts only if the object was not reopened or aborted and the timeout has
            // not fired, which clears _sent.
            send(this._method, this._url, this._headers, body, false, (answer) => { if (generation === this._generation && this._sent) this._finish(answer, false); });
            // timeout is read at this moment, so changing it after send has no effect on this
            // request.
            if (this.timeout > 0) setTimeout(() => {
                if (generation !== this._generation || !this._sent || this.readyState === 4) return;
                this._sent = false; this._reset(); this._state(4); this._fire("timeout"); this._fire("loadend");
            }, this.timeout);
        }
        abort() {
            // Listeners see readyState 4 during these events; the return to 0 below is made
            // without a readystatechange.
            if (this._sent && this.readyState !== 4) { this._sent = false; this._reset(); this._state(4); this._fire("abort"); this._fire("loadend"); }
            this._generation++;
            this.readyState = 0;
        }
        getResponseHeader(name) { return this._answer && !this._answer.error ? this._answer.headersObject.get(name) : null; }
        getAllResponseHeaders() {
            if (!this._answer || this._answer.error) return "";
            return [...this._answer.headersObject.entries()].map(([k, v]) => `${k}: ${v}\r\n`).join("");
        }
        overrideMimeType() { }
        get responseText() {
            if (this.responseType !== "" && this.responseType !== "text") throw new DOMException("The value is only accessible if the object's 'responseType' is '' or 'text'.", "InvalidStateError");
            return this._answer && !this._answer.error ? this._answer.text() : "";
        }
        get response() {
            // Before completion or after a failure, the text types fall back to responseText,
            // which may be empty, and the others give null.
            if (!this._answer || this._answer.error || this.readyState !== 4) return this.responseType === "" || this.responseType === "text" ? this.responseText : null;
            switch (this.responseType) {
                case "json": try { return JSON.parse(this._answer.text()); } catch (e) { return null; }
                case "arraybuffer": return binaryToBytes(this._answer.body).buffer;
                case "document": return null;
                default: return this._answer.text();
            }
        }
        _reset() { this.status = 0; this.statusText = ""; this._answer = null; }
        /**
         * Ends a request for both modes. _sent is cleared first, so a handler fired from here can
         * open and send again. In synchronous mode a failure fires only readystatechange, as send
         * then throws.
         */
        _finish(answer, sync) {
            this._sent = false;
            if (answer.error) {
                this._reset(); this._state(4);
                if (!sync) { this._fire("error"); this._fire("loadend"); }
                return;
            }
            // The answer and status fields must be in place before the state events, because
            // handlers read them. The body arrives whole, so states 2, 3 and 4 follow each other
            // at once.
            this._answer = decorate(answer);
            this.status = answer.status; this.statusText = answer.statusText; this.responseURL = answer.url;
            this._state(2); this._state(3); this._state(4);
            this._fire("progress"); this._fire("load"); this._fire("loadend");
        }
        _state(state) { this.readyState = state; this.dispatchEvent(new Event("readystatechange")); }
        _fire(type) { this.dispatchEvent(new ProgressEvent(type, { lengthComputable: false, loaded: 0, total: 0 })); }
    }
    Object.assign(XMLHttpRequest, { UNSENT: 0, OPENED: 1, HEADERS_RECEIVED: 2, LOADING: 3, DONE: 4 });
    define("XMLHttpRequest", XMLHttpRequest);

    // Adds a Headers object and a text reader to a host answer. The text is decoded on first use
    // and cached; null marks "not yet decoded", so an empty text is cached too.
    function decorate(answer) {
        const headersObject = new Headers(answer.headers);
        let text = null;
        return { ...answer, headersObject, text: () => text === null ? (text = host.decodeText(answer.body, "utf-8", false, false)) : text };
    }

    class Response {
        constructor(body = null, init = {}) {
            // Only the bytes are taken: the default content type from bodyOf is not added to the
            // response headers.
            const [bytes] = bodyOf(body);
            this._answer = decorate({ status: init.status === undefined ? 200 : init.status, statusText: init.statusText || "", url: "",
                redirected: false, headers: [...new Headers(init.headers).entries()], body: bytes || "" });
            this.bodyUsed = false;
        }
        get status() { return this._answer.status; }
        get ok() { return this._answer.status >= 200 && this._answer.status < 300; }
        get statusText() { return this._answer.statusText; }
        get url() { return this._answer.url; }
        get redirected() { return this._answer.redirected; }
        get headers() { return this._answer.headersObject; }
        get type() { return "basic"; }
        _consume() {
            if (this.bodyUsed) return Promise.reject(new TypeError("Failed to execute 'text' on 'Response': body stream already read"));
            // Set before the promise is returned, so a second read rejects even if the first has
            // not yet been delivered.
            this.bodyUsed = true;
            return Promise.resolve(this._answer);
        }
        text() { return this._consume().then(a => a.text()); }
        json() { return this.text().then(t => JSON.parse(t)); }
        arrayBuffer() { return this._consume().then(a => binaryToBytes(a.body).buffer); }
        /**
         * The copy shares the answer, with its headers and cached text, and has only its own
         * bodyUsed flag.
         */
        clone() { const c = Object.create(Response.prototype); c._answer = this._answer; c.bodyUsed = false; return c; }
    }
    define("Response", Response);

    define("fetch", (input, init = {}) => new Promise((resolve, reject) => {
        let url;
        try { url = new URL(input instanceof URL ? input.href : String(input), document.baseURI).href; }
        catch (e) { reject(new TypeError(`Failed to execute 'fetch' on 'Window': Failed to parse URL from ${input}`)); return; }
        const method = String(init.method || "GET").toUpperCase();
        const signal = init.signal;
        if (signal && signal.aborted) { reject(signal.reason); return; }
        if ((method === "GET" || method === "HEAD") && init.body !== undefined && init.body !== null) {
            reject(new TypeError("Failed to execute 'fetch' on 'Window': Request with GET/HEAD method cannot have body.")); return;
        }
        // Whichever comes first, abort or answer, settles the promise. Aborting only rejects it,
        // and an answer arriving later is ignored.
        let settled = false;
        if (signal) signal.addEventListener("abort", () => { if (!settled) { settled = true; reject(signal.reason); } });
        const headers = new Headers(init.headers);
        for (const name of [...headers.keys()]) if (forbiddenHeaders.test(name)) headers.delete(name);
        send(method, url, headers, init.body, false, (answer) => {
            if (settled) return;
            settled = true;
            // Only a failed request rejects. An answer with status 404 or 500 still resolves, with
            // ok false.
            if (answer.error) { reject(new TypeError("Failed to fetch")); return; }
            // Bypasses the constructor, which would set url to an empty string and redirected to
            // false instead of the host's values.
            const response = Object.create(Response.prototype);
            response._answer = decorate(answer);
            response.bodyUsed = false;
            resolve(response);
        });
    }));
})

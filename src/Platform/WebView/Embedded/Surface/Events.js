// Events of the embedded browser surface: DOMException, Event and its kinds, EventTarget with capture and
// bubbling along the path that api.parentOf gives. Evaluated once per page as a function of the host's entry
// points and of api, the surface's private namespace; the page sees only the globals defined here.
(function (host, api) {
    "use strict";
    const global = globalThis;
    const define = (name, value) => Object.defineProperty(global, name, { value, writable: true, configurable: true, enumerable: false });
    api.define = define;

    const codes = { IndexSizeError: 1, HierarchyRequestError: 3, WrongDocumentError: 4, InvalidCharacterError: 5,
        NoModificationAllowedError: 7, NotFoundError: 8, NotSupportedError: 9, InvalidStateError: 11, SyntaxError: 12,
        InvalidModificationError: 13, NamespaceError: 14, InvalidAccessError: 15, SecurityError: 18, NetworkError: 19,
        AbortError: 20, QuotaExceededError: 22, TimeoutError: 23, DataCloneError: 25 };

    // The name is an own property because Error.prototype would otherwise supply "Error". code
    // follows the name, and a name missing from the table gives 0.
    class DOMException extends Error {
        constructor(message = "", name = "Error") {
            super(String(message));
            Object.defineProperty(this, "name", { value: String(name), configurable: true, writable: true });
        }
        get code() { return codes[this.name] || 0; }
    }
    define("DOMException", DOMException);
    // Takes the name first, the reverse of the constructor's order. "TypeError" yields the native
    // error class, so instanceof TypeError holds for it.
    api.domError = (name, message) => name === "TypeError" ? new TypeError(message) : new DOMException(message, name);

    const NONE = 0, CAPTURING = 1, AT_TARGET = 2, BUBBLING = 3;
    // Dispatch flags live outside the event object, where page scripts do not see them. The Event
    // constructor makes the entry that the methods and dispatch rely on.
    const state = new WeakMap();

    class Event {
        constructor(type, init = {}) {
            if (arguments.length === 0) throw new TypeError("Failed to construct 'Event': 1 argument required, but only 0 present.");
            state.set(this, { stop: false, stopNow: false, dispatching: false, passive: false });
            Object.defineProperty(this, "isTrusted", { value: false, enumerable: true });
            this._init(String(type), init);
        }
        /**
         * Shared by the constructor and initEvent. The four properties are read-only to assignment
         * but configurable, since a second call has to define them again and would otherwise
         * throw. It also clears the target and defaultPrevented, so a reused event starts fresh.
         */
        _init(type, init) {
            Object.defineProperties(this, {
                type: { value: type, configurable: true, enumerable: true },
                bubbles: { value: !!init.bubbles, configurable: true, enumerable: true },
                cancelable: { value: !!init.cancelable, configurable: true, enumerable: true },
                composed: { value: !!init.composed, configurable: true, enumerable: true },
            });
            this.target = null;
            this.currentTarget = null;
            this.eventPhase = NONE;
            this.defaultPrevented = false;
            this.timeStamp = host.now();
        }
        initEvent(type, bubbles, cancelable) { this._init(String(type), { bubbles, cancelable }); }
        /**
         * Takes effect only on a cancelable event, and not while a passive listener runs; invoke
         * sets that flag around each listener call.
         */
        preventDefault() { if (this.cancelable && !state.get(this).passive) this.defaultPrevented = true; }
        stopPropagation() { state.get(this).stop = true; }
        /**
         * Two flags are needed: stopNow ends the listener loop at the current target, stop ends
         * the walk along the path.
         */
        stopImmediatePropagation() { const s = state.get(this); s.stop = true; s.stopNow = true; }
        get cancelBubble() { return state.get(this).stop; }
        /**
         * Only a true value acts; writing false does not resume a stopped event.
         */
        set cancelBubble(value) { if (value) state.get(this).stop = true; }
        get returnValue() { return !this.defaultPrevented; }
        set returnValue(value) { if (!value) this.preventDefault(); }
        get srcElement() { return this.target; }
        /**
         * Returns a copy, so a listener that edits the array does not alter the path dispatch is
         * walking.
         */
        composedPath() { return state.get(this).path ? state.get(this).path.slice() : []; }
    }
    Object.assign(Event, { NONE, CAPTURING_PHASE: CAPTURING, AT_TARGET, BUBBLING_PHASE: BUBBLING });
    define("Event", Event);

    class CustomEvent extends Event {
        constructor(type, init = {}) { super(type, init); this.detail = init.detail === undefined ? null : init.detail; }
        initCustomEvent(type, bubbles, cancelable, detail) { this.initEvent(type, bubbles, cancelable); this.detail = detail; }
    }
    define("CustomEvent", CustomEvent);

    class ErrorEvent extends Event {
        constructor(type, init = {}) {
            super(type, init);
            this.message = init.message === undefined ? "" : String(init.message);
            this.filename = init.filename === undefined ? "" : String(init.filename);
            // The shift turns a missing or non-numeric value into 0 and any other into an unsigned
            // 32-bit integer, so 12.7 becomes 12.
            this.lineno = init.lineno >>> 0;
            this.colno = init.colno >>> 0;
            this.error = init.error === undefined ? null : init.error;
        }
    }
    define("ErrorEvent", ErrorEvent);

    class PromiseRejectionEvent extends Event {
        constructor(type, init = {}) { super(type, init); this.promise = init.promise; this.reason = init.reason; }
    }
    define("PromiseRejectionEvent", PromiseRejectionEvent);

    api.events = { DOMException, Event, CustomEvent, ErrorEvent, PromiseRejectionEvent };
    for (const name of ["UIEvent", "MouseEvent", "KeyboardEvent", "FocusEvent", "ProgressEvent", "MessageEvent"]) {
        api.events[name] = { [name]: class extends Event {
            /**
             * Copies the init members the event does not have yet: { bubbles: true, clientX: 5 }
             * adds clientX, while bubbles was already handled by the base class. Assigning bubbles
             * here would throw, as it is read-only and class code is strict.
             */
            constructor(type, init = {}) { super(type, init); for (const k of Object.keys(init)) if (!(k in this)) this[k] = init[k]; }
        } }[name];
        define(name, api.events[name]);
    }

    // Maps a target to its event types, and each type to its entries in the order they were added,
    // which is the order they run in.
    const listeners = new WeakMap();
    function listOf(target, type) {
        let byType = listeners.get(target);
        if (!byType) { byType = new Map(); listeners.set(target, byType); }
        if (!byType.has(type)) byType.set(type, []);
        return byType.get(type);
    }
    const optionsOf = (options) => typeof options === "object" && options !== null
        ? { capture: !!options.capture, once: !!options.once, passive: !!options.passive, signal: options.signal }
        : { capture: !!options, once: false, passive: false };

    // The error path every uncaught exception takes: an "error" event at the window, then the console.
    api.reportError = (error) => {
        const message = "Uncaught " + api.describe(error);
        const event = new ErrorEvent("error", { cancelable: true, message, error,
            filename: error && error.fileName || "", lineno: error && error.lineNumber || 0, colno: error && error.columnNumber || 0 });
        let handled = false;
        try {
            // window.onerror differs from other handlers: it gets five arguments, and returning
            // true, not false, marks the error as handled. It is called here directly, and the
            // dispatch below passes true for skipWindowHandler so that it does not run twice.
            const handler = global.onerror;
            if (typeof handler === "function" && handler.call(global, message, event.filename, event.lineno, event.colno, error) === true) handled = true;
        } catch (e) { host.log(3, "Uncaught " + api.describe(e)); }
        dispatch(global, event, true);
        if (!handled && !event.defaultPrevented) host.log(3, message);
    };

    // Runs target's listeners of one kind: capture listeners when capturePhase, the others (and the handler
    // property) when not.
    function invoke(target, event, capturePhase) {
        const list = listeners.get(target)?.get(event.type);
        const s = state.get(event);
        event.currentTarget = target;
        if (list) {
            // The copy keeps the loop steady while listeners change the list: one added meanwhile
            // waits for a later pass, and one removed is still in the copy but is skipped by its
            // removed flag.
            for (const entry of list.slice()) {
                if (entry.removed || entry.capture !== capturePhase) continue;
                // Removed before the call, so a listener that dispatches the same type again does
                // not run a second time.
                if (entry.once) removeEntry(target, event.type, entry);
                s.passive = entry.passive;
                try {
                    if (typeof entry.listener === "function") entry.listener.call(target, event);
                    else if (entry.listener && typeof entry.listener.handleEvent === "function") entry.listener.handleEvent(event);
                } catch (e) { api.reportError(e); }
                s.passive = false;
                if (s.stopNow) break;
            }
        }
        // The handler property runs after the listeners of the non-capture pass, and returning
        // false cancels the event. The window is left out because windowHandler covers it, with
        // the option to skip.
        if (!capturePhase && !s.stopNow && target !== global) {
            const handler = target["on" + event.type];
            if (typeof handler === "function") {
                try { if (handler.call(target, event) === false) event.preventDefault(); } catch (e) { api.reportError(e); }
            }
        }
    }

    function removeEntry(target, type, entry) {
        entry.removed = true;
        const list = listeners.get(target)?.get(type);
        if (list) { const i = list.indexOf(entry); if (i >= 0) list.splice(i, 1); }
    }

    // Dispatches along the target's path; window's own onerror is called by reportError instead of here.
    function dispatch(target, event, skipWindowHandler) {
        if (!(event instanceof Event)) throw new TypeError("Failed to execute 'dispatchEvent': parameter 1 is not of type 'Event'.");
        const s = state.get(event);
        if (s.dispatching) throw new DOMException("The event is already being dispatched.", "InvalidStateError");
        // The stop flags are reset so that an event can be dispatched again after an earlier
        // listener stopped it; defaultPrevented is kept.
        s.dispatching = true; s.stop = false; s.stopNow = false;
        const path = [target];
        // The path is fixed before any listener runs, so moving or removing nodes in a listener
        // does not change who receives the event.
        for (let node = api.parentOf(target, event); node; node = api.parentOf(node, event)) path.push(node);
        s.path = path;
        event.target = target;
        // With the path p, body, document, window, capture visits indexes 3, 2, 1, the target is
        // index 0, and bubbling visits 1, 2, 3. Each loop tests the stop flag before moving on, so
        // the current target's pass completes first.
        for (let i = path.length - 1; i > 0 && !s.stop; i--) { event.eventPhase = CAPTURING; invoke(path[i], event, true); }
        if (!s.stop) { event.eventPhase = AT_TARGET; invokeAtTarget(target, event, skipWindowHandler); }
        for (let i = 1; i < path.length && event.bubbles && !s.stop; i++) { event.eventPhase = BUBBLING; invoke(path[i], event, false); windowHandler(path[i], event, skipWindowHandler); }
        event.eventPhase = NONE;
        event.currentTarget = null;
        s.dispatching = false;
        return !event.defaultPrevented;
    }
    api.dispatch = dispatch;

    // Capture listeners run before the others at the target. stopPropagation in the first pass
    // does not prevent the second; only stopImmediatePropagation does.
    function invokeAtTarget(target, event, skipWindowHandler) {
        invoke(target, event, true);
        if (!state.get(event).stopNow) invoke(target, event, false);
        windowHandler(target, event, skipWindowHandler);
    }

    function windowHandler(target, event, skip) {
        if (target !== global || skip || state.get(event).stopNow) return;
        const handler = global["on" + event.type];
        if (typeof handler === "function") {
            try { if (handler.call(global, event) === false) event.preventDefault(); } catch (e) { api.reportError(e); }
        }
    }

    const targetMethods = {
        addEventListener(type, listener, options) {
            if (listener === null || listener === undefined) return;
            const o = optionsOf(options);
            if (o.signal && o.signal.aborted) return;
            // A bare addEventListener call through the global copy has no this in strict code, and
            // then means the window.
            const list = listOf(this === undefined ? global : this, String(type));
            // Listener and capture alone identify an entry. Adding the same pair again with once
            // or passive changed is ignored, and the first entry keeps its options.
            if (list.some(e => e.listener === listener && e.capture === o.capture)) return;
            const entry = { listener, capture: o.capture, once: o.once, passive: o.passive };
            list.push(entry);
            const owner = this === undefined ? global : this;
            // Holds this exact entry, so an abort after a manual removal does not drop the same
            // listener if it was added anew.
            if (o.signal) o.signal.addEventListener("abort", () => removeEntry(owner, String(type), entry));
        },
        removeEventListener(type, listener, options) {
            const owner = this === undefined ? global : this;
            const capture = optionsOf(options).capture;
            const entry = listeners.get(owner)?.get(String(type))?.find(e => e.listener === listener && e.capture === capture);
            if (entry) removeEntry(owner, String(type), entry);
        },
        dispatchEvent(event) { return dispatch(this === undefined ? global : this, event, false); },
    };

    // Needs no constructor work, because listeners sit in a WeakMap keyed by the target. Nodes
    // that api.makeNode creates without running a constructor can therefore take listeners like
    // any other target.
    class EventTarget { }
    for (const [name, body] of Object.entries(targetMethods))
        Object.defineProperty(EventTarget.prototype, name, { value: body, writable: true, configurable: true });
    define("EventTarget", EventTarget);
    api.EventTarget = EventTarget;
    for (const [name, body] of Object.entries(targetMethods)) define(name, body);
})

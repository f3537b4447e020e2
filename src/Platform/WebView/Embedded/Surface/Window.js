// The window of the embedded browser surface: location, timers, console, error reporting and the document
// milestones the host drives. Evaluated after Events.js and Dom.js; returns the entry points the host calls.
(function (host, api) {
    "use strict";
    const global = globalThis;
    const define = api.define;
    const { Event, PromiseRejectionEvent } = api.events;
    const document = api.document;

    // Turns a value into log text. Errors, and objects shaped like them, go through String because
    // JSON would drop an Error's message, which is not enumerable. Other objects become JSON, or
    // String output when JSON.stringify throws, as it does on a cycle.
    api.describe = function describe(value) {
        if (typeof value === "string") return value;
        if (value instanceof Error || (value && typeof value === "object" && typeof value.name === "string" && "message" in value)) {
            // A custom toString may itself throw, and logging must not fail because of that.
            try { return String(value); } catch (e) { return "Error"; }
        }
        if (value !== null && typeof value === "object") {
            try { return JSON.stringify(value); } catch (e) { return String(value); }
        }
        return String(value);
    };

    const location = {};
    const locationParts = ["href", "protocol", "host", "hostname", "port", "pathname", "search", "hash", "origin"];
    for (const name of locationParts) {
        Object.defineProperty(location, name, {
            enumerable: true,
            // Asks the host on each read, so the parts follow a navigation without any update
            // here.
            get: () => host.location()[name],
            set: name === "href" ? (v) => host.navigate(String(v)) : undefined,
        });
    }
    location.assign = (url) => host.navigate(String(url));
    location.replace = (url) => host.navigate(String(url));
    location.reload = () => host.navigate(host.location().href);
    location.toString = () => host.location().href;
    // Freezing fixes the members, but assigning href still navigates, since freezing does not
    // disable an accessor's setter.
    Object.freeze(location);

    define("window", global);
    define("self", global);
    define("top", global);
    define("parent", global);
    define("frames", global);
    define("globalThis", global);
    define("navigator", Object.freeze({ userAgent: "Mozilla/5.0 (embedded web view)", language: "ja", languages: Object.freeze(["ja"]),
        onLine: true, cookieEnabled: true, platform: "", hardwareConcurrency: 1 }));
    define("screen", Object.freeze({ width: 0, height: 0, availWidth: 0, availHeight: 0 }));
    define("innerWidth", 0);
    define("innerHeight", 0);
    define("devicePixelRatio", 1);
    // Assigning to location navigates and leaves the object in place.
    Object.defineProperty(global, "location", { get: () => location, set: (v) => host.navigate(String(v)), configurable: true });
    define("close", () => host.close());
    define("scrollTo", () => { });
    define("focus", () => { });
    define("blur", () => { });

    // A value that is not a function is turned into source text at once and evaluated when the
    // timer fires. The indirect eval runs it in global scope, so it cannot see the local names
    // here.
    const asCallback = (fn) => typeof fn === "function" ? fn : ((code) => () => (0, eval)(code))(String(fn));
    // A missing or non-numeric delay becomes 0; extra arguments go to the host along with the
    // callback.
    define("setTimeout", (fn, delay, ...args) => host.setTimer(asCallback(fn), Number(delay) || 0, false, ...args));
    define("setInterval", (fn, delay, ...args) => host.setTimer(asCallback(fn), Number(delay) || 0, true, ...args));
    define("clearTimeout", (id) => host.clearTimer(Number(id) || 0));
    define("clearInterval", (id) => host.clearTimer(Number(id) || 0));
    define("requestAnimationFrame", (fn) => {
        if (typeof fn !== "function") throw new TypeError("Failed to execute 'requestAnimationFrame' on 'Window': The callback provided as parameter 1 is not a function.");
        return host.requestFrame(fn);
    });
    define("cancelAnimationFrame", (id) => host.cancelFrame(Number(id) || 0));
    if (typeof global.queueMicrotask !== "function") define("queueMicrotask", (fn) => { Promise.resolve().then(fn); });
    // Chosen so that timeOrigin plus performance.now() gives wall-clock time: 10000 from
    // Date.now() and 250 from host.now() give 9750.
    const timeOrigin = Date.now() - host.now();
    define("performance", Object.freeze({ now: () => host.now(), timeOrigin, mark() { }, measure() { } }));
    define("reportError", (error) => api.reportError(error));

    // Severity passed to the host; methods with the same number cannot be told apart there.
    const levels = { debug: 0, log: 1, info: 1, warn: 2, error: 3, trace: 0 };
    const consoleObject = {};
    for (const [name, level] of Object.entries(levels)) {
        consoleObject[name] = (...args) => host.log(level, args.map(api.describe).join(" "));
    }
    consoleObject.assert = (condition, ...args) => { if (!condition) host.log(3, ["Assertion failed:", ...args.map(api.describe)].join(" ")); };
    for (const name of ["group", "groupEnd", "time", "timeEnd", "count", "table", "dir"]) consoleObject[name] = () => { };
    define("console", Object.freeze(consoleObject));

    api.readyState = "loading";
    // The state is stored before the event so that listeners read the new value.
    function setReadyState(state) {
        api.readyState = state;
        document.dispatchEvent(new Event("readystatechange"));
    }

    // What the host calls: document milestones, uncaught errors and unhandled rejections.
    return {
        // The host must call this before loaded(), or readyState would go back from "complete" to
        // "interactive".
        contentLoaded() {
            setReadyState("interactive");
            document.dispatchEvent(new Event("DOMContentLoaded", { bubbles: true }));
        },
        loaded() {
            setReadyState("complete");
            api.dispatch(global, new Event("load"), false);
        },
        setCurrentScript(script) { api.currentScript = script; },
        fire(target, type) { target.dispatchEvent(new Event(type)); },
        reportError(error) { api.reportError(error); },
        // The event is cancelable so that a page handler can call preventDefault and keep the
        // rejection out of the log. The dispatch must therefore come before the defaultPrevented
        // check.
        unhandledRejection(promise, reason) {
            const event = new PromiseRejectionEvent("unhandledrejection", { cancelable: true, promise, reason });
            api.dispatch(global, event, false);
            if (!event.defaultPrevented) host.log(3, "Uncaught (in promise) " + api.describe(reason));
        },
    };
})

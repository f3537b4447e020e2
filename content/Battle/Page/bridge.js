"use strict";
// The page's side of the battle protocol: batches out through the URL scheme, page calls in as globals.
(function (global) {
  const SCHEME_URL = "unity-web-view://battle?json=";
  const WAIT_LIMIT_MS = 15000;
  // A scene the user reads and taps through gets longer before the page gives up on it.
  const USER_WAIT_LIMIT_MS = 120000;

  const outbox = [];
  let pumping = false;
  let sentCommands = 0;

  // Real web views merge navigations made in one task, so every batch leaves from a task of its own.
  function pump() {
    if (pumping || outbox.length === 0) return;
    pumping = true;
    setTimeout(() => {
      location.href = SCHEME_URL + encodeURIComponent(JSON.stringify(outbox.shift()));
      pumping = false;
      pump();
    }, 0);
  }

  function checkValue(name, value) {
    // null ends the native side's batch and undefined drops out of the JSON, shifting later arguments.
    if (value === null || value === undefined) throw new TypeError(name + ": an argument is " + value);
    const type = typeof value;
    if (type === "number" && !Number.isInteger(value)) throw new TypeError(name + ": " + value + " is not a whole number; send decimals as text");
    if (type !== "string" && type !== "number" && type !== "boolean") throw new TypeError(name + ": send structured values as JSON text");
  }

  // Keys like "a0" keep document order: integer-like keys would be sorted first.
  function command(name, ...args) {
    const argMap = {};
    args.forEach((value, i) => { checkValue(name, value); argMap["a" + i] = value; });
    return { func_name: name, arg_map: argMap };
  }

  function send(...commands) {
    if (commands.length === 0) return;
    sentCommands += commands.length;
    outbox.push(commands);
    pump();
  }

  // One restart wait at a time: restarts without a side cannot be told apart.
  let waiter = null;

  function waitRestart(side, count = 1, limitMs = WAIT_LIMIT_MS) {
    if (waiter) throw new Error("a restart wait is already outstanding");
    return new Promise(resolve => {
      const entry = { side: side, remaining: count, resolve: resolve };
      entry.timer = setTimeout(() => {
        if (waiter !== entry) return;
        console.warn("battle page: no unityBattleRestart(" + (side === undefined ? "" : side) + ") within " + limitMs + " ms, going on");
        waiter = null;
        resolve(false);
      }, limitMs);
      waiter = entry;
    });
  }

  function onRestart(side) {
    const entry = waiter;
    if (!entry || entry.side !== side) {
      console.warn("battle page: unexpected unityBattleRestart(" + (side === undefined ? "" : side) + ")");
      return;
    }
    if (--entry.remaining > 0) return;
    clearTimeout(entry.timer);
    waiter = null;
    entry.resolve(true);
  }

  function delay(ms) {
    return new Promise(resolve => setTimeout(resolve, ms));
  }

  global.battleBridge = {
    command: command,
    send: send,
    waitRestart: waitRestart,
    USER_WAIT_LIMIT_MS: USER_WAIT_LIMIT_MS,
    onRestart: onRestart,
    delay: delay,
    get sentCommands() { return sentCommands; },
  };
})(window);

"use strict";
// The demo battle: a scripted quest (two waves, a scenario, a skill, a treasure) or a replay, chosen by
// ?mode=quest|replay. ?pace=MS sets the pause between steps, ?next=URL where the quest leads, ?defeat=N (1 to 3)
// makes the boss wipe the party N times so that the continue dialogs show; only one continue is granted.
(function (global) {
  // The bridge and the data must already be on the global object when this runs. The bridge
  // functions can be copied into constants because none of them uses this, but sentCommands is a
  // getter and has to be read through bridge each time to give the current count.
  const bridge = global.battleBridge;
  const data = global.battleData;
  const c = bridge.command;
  const send = bridge.send;
  const waitRestart = bridge.waitRestart;
  const PLAYER = data.PLAYER;
  const ENEMY = data.ENEMY;

  const params = new URLSearchParams(location.search);
  const mode = params.get("mode") === "replay" ? "replay" : "quest";
  // Accepts digits only: "0" removes the pause, while "-5", "1.5" or a missing value gives 600.
  const pace = /^\d+$/.test(params.get("pace") || "") ? Number(params.get("pace")) : 600;
  const nextUrl = params.get("next") || new URL("/pages/Demo/index.html", location.href).href;
  const defeats = /^[1-3]$/.test(params.get("defeat") || "") ? Number(params.get("defeat")) : 0;
  // The :charaId: and :expressionId: placeholders are sent unfilled, as part of the ScenarioPlay
  // command.
  const portraitBase = location.origin + "/cdn/Battle/Adv/Portraits/chara_:charaId:_:expressionId:.png";
  const treasureUrl = location.origin + "/api/image?w=96&h=96&seed=7";
  const MAX_CONTINUES = 1;

  // Thrown through the script once the battle has ended, so no step runs after "EndBattle".
  class BattleOver extends Error {}

  const party = data.players();
  // Current and maximum life by character key. A character must pass through track() before hurt()
  // or heal() may name it, otherwise the lookup yields undefined and they throw.
  const hp = new Map();
  const cpSetting = new Map(party.map(p => [p._key, false]));
  let auto = false;
  let ended = false;
  let paused = false;
  let resumed = null;
  let releasePause = null;
  let rewardCount = 0;
  let continues = 0;
  // Holds the resolver of the open continue dialog and is null at other times, so it also tells
  // executeContinue whether there is anything to answer.
  let continueDecision = null;

  // Returns the same array, so a list can be registered and serialized in one expression.
  function track(records) {
    records.forEach(r => hp.set(r._key, { current: BigInt(r._currentHp), max: BigInt(r._hp) }));
    return records;
  }

  // Life is decimal text of any size: BigInt keeps it exact.
  function hurt(key, amount) {
    const life = hp.get(key);
    // Stops at zero: 500 minus 650 leaves "0", the exact text that attack and enemyReacts compare
    // against.
    life.current = life.current > BigInt(amount) ? life.current - BigInt(amount) : 0n;
    return life.current.toString();
  }

  function heal(key) {
    const life = hp.get(key);
    life.current = life.max;
    return life.current.toString();
  }

  function pause() {
    if (paused) return;
    paused = true;
    resumed = new Promise(resolve => { releasePause = resolve; });
  }

  function resume() {
    if (!paused) return;
    paused = false;
    releasePause();
  }

  // The gate before each scripted step. The pause is tested in a loop because another may begin
  // before this function wakes up, and ended is tested last so that a retirement during the delay
  // or the pause still stops the script.
  async function step() {
    await bridge.delay(pace);
    while (paused) await resumed;
    if (ended) throw new BattleOver();
  }

  async function animate(side, name) {
    // send only queues the batch for a later task, so the wait on the next line is registered
    // before the command leaves the page.
    send(c("CharaSpineSetAnimation", side, name, false));
    await waitRestart(side);
  }

  // Plays one blow and returns the target's remaining life as text. Life is reduced after the
  // attack animation has been waited for, and the target's own reaction is left to the caller.
  async function attack(attacker, side, target, amount, type, flags) {
    await step();
    send(c("CharaAction", attacker, true), c("MessageAdd", flags.message));
    await animate(side, "attack01");
    const left = hurt(target, amount);
    send(
      c("DamagePlay", target, amount, type, !!flags.critical, !!flags.weak, false, false),
      c("CharaSetCurrentHp", target, left, left === "0"),
      c("CharaAction", attacker, false));
    return left;
  }

  async function enemyReacts(left) {
    await animate(ENEMY, left === "0" ? "dead" : "damage");
  }

  function enemyList(records) {
    return c("AdventEnemyList", JSON.stringify(track(records)));
  }

  async function firstWave() {
    await step();
    send(enemyList(data.firstWave()));
    await waitRestart();
    await step();
    send(c("ScenarioPlay", JSON.stringify(data.scenario), portraitBase));
    // Uses the longer limit of 120 s because the user taps through the scenario.
    await waitRestart(undefined, 1, bridge.USER_WAIT_LIMIT_MS);

    let left = await attack("p1", PLAYER, "e1", "1800", "damage-point-critical_", { critical: true, message: "勇者の攻撃！" });
    send(c("CharaSetCurrentCp", "p1", 60));
    await enemyReacts(left);

    await attack("e1", ENEMY, "p1", "650", "damage-point-weak_", { weak: true, message: "ゴブリンの攻撃！" });
    send(c("CharaSetStatusEffect", "p1", 3, -1, true), c("CharaSetCurrentCp", "p1", 100), c("CharaSetCpEffect", "p1", true));

    await step();
    send(c("MessageAdd", "勇者の必殺技！"));
    send(c("SkillCutInPlay", 101, data.skillCutinId));
    await waitRestart();
    send(c("SkillEffectPlay", String(ENEMY), data.skillEffectId), c("SoundPlay", "SEcheck{12}"));
    await animate(PLAYER, "attack01_high");
    // The final true and the "0" passed to enemyReacts below are literals that ignore the computed
    // rest, so 9000 must cover the life both enemies have left.
    const hits = ["e1", "e2"].map(key => {
      const rest = hurt(key, "9000");
      return [c("DamagePlay", key, "9000", "damage-point-critical_", true, false, false, false), c("CharaSetCurrentHp", key, rest, true)];
    });
    send(...[].concat(...hits), c("CharaSetCurrentCp", "p1", 0), c("CharaSetCpEffect", "p1", false), c("CharaSetStatusEffect", "p1", 3, 0, false));
    await enemyReacts("0");
    rewardCount++;
    send(c("WinWave"), c("MessageClear"));
  }

  async function wipeOut() {
    await step();
    send(c("CharaAction", "boss", true), c("MessageAdd", "炎の魔獣の猛攻！"));
    await animate(ENEMY, "attack01_high");
    send(...[].concat(...party.map(p => [
      c("DamagePlay", p._key, "99999", "damage-point-weak_", false, true, false, false),
      c("CharaSetCurrentHp", p._key, hurt(p._key, "99999"), false),
    ])), c("CharaAction", "boss", false), c("MessageAdd", "全滅してしまった…"));
    await step();
    await new Promise(resolve => {
      continueDecision = resolve;
      // Sent after the resolver is stored, so an answer to the dialog always finds it.
      send(c("OpenContinueWindow", data.setting.canContinue, "コンティニューしますか？"));
    });
    // Retiring settles the same promise as continuing, and ended tells the two apart.
    if (ended) throw new BattleOver();
  }

  async function bossWave() {
    await step();
    send(enemyList(data.bossWave()), c("SoundPlay", "SEcheck{1}"));
    await waitRestart();
    await step();
    send(c("MessageAdd", "炎の魔獣が現れた！"));

    await attack("boss", ENEMY, "p2", "2400", "damage-point-normal_", { message: "炎の魔獣の攻撃！" });
    send(c("CharaSetCurrentShield", "p1", "3000", "3000"), c("CharaSetStatusEffect", "p1", -1, 1, false));
    // With defeats at 2, the first dialog can be continued but the second is refused, and the
    // script then stays in wipeOut until executeRetire.
    for (let i = 0; i < defeats; i++) await wipeOut();

    let left = await attack("p1", PLAYER, "boss", "3200000000000", "damage-point-critical_", { critical: true, message: "勇者の一撃！" });
    send(c("CharaSetCurrentShield", "boss", "0", "500000000000"));
    await enemyReacts(left);
    rewardCount++;
    send(c("WinWave"), c("MessageClear"));
  }

  function endBattle() {
    ended = true;
    // The argument is evaluated before send raises the counter, so the 1 stands for EndBattle
    // itself: after 41 commands it carries 42.
    send(c("EndBattle", nextUrl, bridge.sentCommands + 1));
  }

  async function quest() {
    send(c("LoadQuestData", JSON.stringify(track(party)), JSON.stringify(data.setting), JSON.stringify(data.config)));
    await waitRestart();
    await firstWave();
    await bossWave();
    await step();
    send(c("TreasurePlay", data.treasureRarity, treasureUrl));
    await waitRestart();
    await step();
    endBattle();
  }

  async function replay() {
    const enemies = data.firstWave();
    send(c("LoadViewerData", JSON.stringify(track(party)), JSON.stringify(track(enemies)), data.setting.bgNumber, JSON.stringify(data.config)));
    // The viewer load is complete only after two restarts without a side, and one time limit
    // covers both.
    await waitRestart(undefined, 2);
    const left = await attack("p1", PLAYER, "e1", "1800", "damage-point-critical_", { critical: true, message: "勇者の攻撃！" });
    await enemyReacts(left);
    await attack("e1", ENEMY, "p1", "650", "damage-point-weak_", { weak: true, message: "ゴブリンの攻撃！" });
    await step();
    ended = true;
    // Sent on its own so that it is already counted when the next line reads sentCommands: after
    // 30 commands this is the 31st and EndViewer carries 32. In a shared batch the total would be
    // one short.
    send(c("MessageClear"));
    send(c("EndViewer", bridge.sentCommands + 1));
  }

  function run(script) {
    script().catch(error => {
      // BattleOver is the normal way out after a retirement, so only other errors are logged.
      if (!(error instanceof BattleOver)) console.error("battle page: " + (error && error.stack || error));
    });
  }

  // The page calls. Every one of them is defined before the first batch leaves.
  global.unityBattleRestart = side => bridge.onRestart(side);

  global.openMenuWindow = () => {
    if (ended) return;
    pause();
    send(c("OpenMenuWindow", rewardCount));
  };

  global.closeMenuWindow = () => resume();

  // endBattle comes first because the script may be held by a pause or by a continue dialog. Both
  // are released afterwards, and the script then finds ended set and stops.
  global.executeRetire = () => {
    if (ended) return;
    endBattle();
    resume();
    const decided = continueDecision;
    continueDecision = null;
    if (decided) decided();
  };

  global.executeContinue = () => {
    if (!continueDecision || ended) {
      console.warn("battle page: executeContinue() outside a continue");
      return;
    }
    // A refusal leaves continueDecision in place, so the dialog stays unanswered and the battle
    // can still be retired.
    if (continues >= MAX_CONTINUES) {
      send(c("CompleteContinue", false, "これ以上コンティニューできません。"));
      return;
    }
    continues++;
    const decided = continueDecision;
    continueDecision = null;
    // The party's full life is queued before decided() wakes the script, so it precedes the
    // commands of the next step.
    send(c("CompleteContinue", true, ""), ...party.map(p => c("CharaSetCurrentHp", p._key, heal(p._key), false)));
    decided();
  };

  global.toggleAutoCpButton = () => {
    auto = !auto;
    send(c("SetAutoCpButton", auto));
  };

  global.charaToggleCpSettingButton = key => {
    // The map is seeded with the party's keys, so enemies and unknown keys are turned away here.
    if (!cpSetting.has(key)) {
      console.warn("battle page: no player character " + JSON.stringify(key));
      return;
    }
    const on = !cpSetting.get(key);
    cpSetting.set(key, on);
    send(c("CharaSetCpSetting", key, on));
  };

  // Shares the paused flag with the menu, so closing the menu also lifts a stop made here.
  global.execBattleStopRestartToggle = () => (paused ? resume() : pause());

  window.addEventListener("load", () => run(mode === "replay" ? replay : quest));
})(window);

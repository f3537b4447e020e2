"use strict";
// The demo quest's records, in the shapes the native battle log reads. Life and shield values are decimal text.
(function (global) {
  // Side numbers stored in _sideType; the helper below also compares against PLAYER to decide
  // whether a record gets a CP gauge.
  const PLAYER = 1;
  const ENEMY = 2;
  // One array serves both part-name maps in config, so a change made through one map shows in the
  // other.
  const AVATAR_SLOTS = ["hair_back", "hair_front", "face", "head", "body", "arm_l", "arm_r", "leg_l", "leg_r", "weapon"];

  // Fields given by the caller overwrite the defaults because Object.assign copies them last. Life
  // has two separate defaults, so a caller that sets _hp must set _currentHp too: _hp "6000" alone
  // would leave the character at "1000" of 6000.
  function character(side, key, name, fields) {
    return Object.assign({
      _key: key, _name: name, _level: 1, _hp: "1000", _currentHp: "1000", _shield: "0", _maxShield: "0",
      _cp: 100, _currentCp: 0, _enableCpGauge: side === PLAYER, _mElementId: 1, _imageBase: "1001", _imagePath: "",
      _mCharaSkinId: 0, _actorFlg: false, _visibleFlg: true, _visibleSupportCharaFlg: false, _sideType: side,
      _motionImageIdMap: {},
    }, fields);
  }

  // Builds new records on each call, so a battle that lowers _currentHp leaves the next call's
  // party at full life.
  function players() {
    return [
      character(PLAYER, "p1", "勇者", { _level: 32, _hp: "12800", _currentHp: "12800", _mElementId: 2, _actorFlg: true, _motionImageIdMap: { "1": 5 } }),
      character(PLAYER, "p2", "魔法使い", { _level: 30, _hp: "9600", _currentHp: "9600", _mElementId: 3 }),
      // A guest whose key carries a quote and a backslash: page calls must hand it back unchanged.
      character(PLAYER, "guest\"\\3", "旅の剣士", { _level: 28, _hp: "11000", _currentHp: "11000", _mElementId: 4, _visibleSupportCharaFlg: true }),
    ];
  }

  // The two enemies share a name, so _key is what tells them apart.
  function firstWave() {
    return [
      character(ENEMY, "e1", "ゴブリン", { _level: 20, _hp: "6000", _currentHp: "6000", _mElementId: 1, _actorFlg: true, _motionImageIdMap: { "1": 12 } }),
      character(ENEMY, "e2", "ゴブリン", { _level: 18, _hp: "5200", _currentHp: "5200", _mElementId: 1 }),
    ];
  }

  // Life of 3200000000000 is beyond 32-bit integers, which exercises the decimal-text values. The
  // motion map is keyed by spineId here, not by "1" as in the other records.
  function bossWave() {
    return [
      character(ENEMY, "boss", "炎の魔獣", {
        _level: 60, _hp: "3200000000000", _currentHp: "3200000000000", _shield: "500000000000", _maxShield: "500000000000",
        _mElementId: 2, _actorFlg: true, _motionImageIdMap: { spineId: 3001 },
      }),
    ];
  }

  const setting = { areaId: 1, areaName: "はじまりの草原", bgNumber: 7, canContinue: true };

  const config = {
    unityBattleQuality: 0,
    enableBattleRepeatMode: false,
    userName: "プレイヤー",
    playerMotionPartNameListMapByMLayerPageViewCategoryId: { "1": AVATAR_SLOTS },
    motionPartNameListMapByMLayerPageViewCategoryId: { "1": AVATAR_SLOTS },
    mCharaImageEffectImageIdMap: {},
  };

  // Characters first, then messages [text, chara id, face id, voice] and events (fade 101, SE 203, voice 204).
  const scenario = [
    [[{ id: 1, name: "%USERNAME%" }, { id: 2, name: "案内人" }]],
    [
      { type: 101, color: "#000000" },
      ["この先に魔獣が棲んでいます。<br>気をつけて。", 2, 1, "12/3"],
      { type: 203, id: 5 },
      ["望むところだ！", 1, 2, "7"],
    ],
  ];

  // The three builders are exported uncalled so that callers get fresh records, while setting,
  // config and scenario are single shared objects. Ids 12 and 4 and rarity 3 match addresses in
  // DemoMovies.All: SkillCutin/12, Skill/4 and ItemDrop/3.
  global.battleData = {
    PLAYER: PLAYER,
    ENEMY: ENEMY,
    players: players,
    firstWave: firstWave,
    bossWave: bossWave,
    setting: setting,
    config: config,
    scenario: scenario,
    skillCutinId: 12,
    skillEffectId: 4,
    treasureRarity: 3,
  };
})(window);

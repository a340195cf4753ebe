'use strict';

const { state, addSeeder } = require('./state');
const accounts = require('./accounts');
const { AVATARS, TOURNAMENT_ICONS } = require('./pictures');

// The lobby's requests: the bot list, the game switches and the tournament
// types. Switches are JSON strings "1" or "0", all on by default; tests turn
// single switches off, blank them or drop them through /__control/game_switches.

// The switch record's fields, in the order the client's record lists them.
const SWITCH_FIELDS = [
  'id', 'teen_patti', 'teen_patti_private', 'dragon_tiger', 'andar_bahar', 'andar_bahar_plus', 'point_rummy',
  'private_rummy', 'practice_rummy', 'pool_rummy', 'deal_rummy', 'private_table', 'custom_boot', 'seven_up_down',
  'car_roulette', 'jackpot_teen_patti', 'animal_roulette', 'color_prediction', 'color_prediction_vertical', 'poker',
  'head_tails', 'red_vs_black', 'ludo_local', 'ludo_online', 'ludo_computer', 'bacarate', 'jhandi_munda', 'roulette',
  'fun_rolette', 'tournament_rummy', 'Aviator', 'aviator_vertical', 'slot', 'korvane_slot', 'chinese_slot',
  'jungle_slot', 'magic_slot', 'three_dice', 'triple_fun', 'fun_target', 'Lottery', 'maintainance', 'added_date',
  'updated_date', 'isDeleted', 'aviator_ui_type', 'color_prediction_ui_type',
];

const NOT_SWITCHES = new Set(['id', 'added_date', 'updated_date', 'isDeleted', 'maintainance', 'aviator_ui_type', 'color_prediction_ui_type']);
const SEEDED_AT = '2026-01-01 00:00:00';

function defaultSwitches() {
  const out = {};
  for (const name of SWITCH_FIELDS) out[name] = NOT_SWITCHES.has(name) ? '0' : '1';
  Object.assign(out, { id: '1', added_date: SEEDED_AT, updated_date: SEEDED_AT, aviator_ui_type: '0', color_prediction_ui_type: '0' });
  return out;
}

const BOTS = [
  ['Aarav', 'm'], ['Diya', 'f'], ['Kabir', 'm'], ['Meera', 'f'], ['Rohan', 'm'], ['Sara', 'f'],
];

const TOURNAMENT_TYPES = [
  { id: 1, name: 'Daily Freeroll' },
  { id: 7, name: 'Weekend Mega' },
  { id: 9, name: 'Night Sprint' },
];

addSeeder((s) => {
  s.gameSwitches = defaultSwitches();
  s.gameSwitchesMissing = false;
});

function registerLobby(app) {
  // The client sends user_id and token empty here: only the key is checked.
  app.post('/api/User/randomBoatUsers', (req, res) => {
    res.json({
      List: BOTS.map(([name, gender], i) => ({
        id: String(i + 1), name, gender, coin: String(5000 + i * 1250), avatar: AVATARS[i % AVATARS.length],
        added_date: SEEDED_AT, updated_date: SEEDED_AT, isDeleted: '0',
      })),
      message: 'Success',
      code: 200,
    });
  });

  app.post('/api/user/game_on_off', accounts.requireSession(), (req, res) => {
    const reply = { message: 'Success' };
    if (!state.gameSwitchesMissing) {
      reply.game_setting = {};
      for (const name of SWITCH_FIELDS) {
        if (Object.hasOwn(state.gameSwitches, name)) reply.game_setting[name] = state.gameSwitches[name];
      }
    }
    reply.code = 200;
    res.json(reply);
  });
}

// Socket host: the rummy tournament types; the body is URL-encoded user_id and token.
function registerTournamentTypes(app) {
  app.post('/api/rummy-tournament/types', accounts.requireSession(), (req, res) => {
    res.json({
      message: 'Success',
      data: TOURNAMENT_TYPES.map((t, i) => ({ ...t, image: TOURNAMENT_ICONS[i % TOURNAMENT_ICONS.length] })),
      code: 200,
    });
  });
}

// Test control: { set: { name: "0" | "" | null } } (null drops the field),
// { missing: true } answers without game_setting; reset restores the defaults.
function controlGameSwitches(body) {
  if (body.missing !== undefined) state.gameSwitchesMissing = body.missing === true;
  const set = body.set ?? {};
  if (typeof set !== 'object' || Array.isArray(set)) return '"set" must be an object';
  for (const [name, value] of Object.entries(set)) {
    if (value === null) delete state.gameSwitches[name];
    else state.gameSwitches[name] = String(value);
  }
  return null;
}

module.exports = { registerLobby, registerTournamentTypes, controlGameSwitches, SWITCH_FIELDS };

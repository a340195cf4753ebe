'use strict';

const seated = require('../seated');

// The table's clocks, in milliseconds. Each can be shortened for tests through
// its environment variable or the control route; a reset goes back to these.
const CLOCKS = {
  waitMs: ['VANTORA_RUMMY_WAIT_MS', 10000], // "wait_timer" countdown before a game
  turnMs: ['VANTORA_RUMMY_TURN_MS', 30000], // one turn
  declareMs: ['VANTORA_RUMMY_DECLARE_MS', 3000], // from the finish card to "declare" or "wrong-delclare"
  declareBackMs: ['VANTORA_RUMMY_DECLARE_BACK_MS', 15000], // the others' declare-back window
  nextGameMs: ['VANTORA_RUMMY_NEXT_GAME_MS', 10000], // from the results to the next game
  robotMs: ['VANTORA_RUMMY_ROBOT_MS', 1500], // a robot's think time per move
  poolRobotMs: ['VANTORA_RUMMY_POOL_ROBOT_MS', 20000], // how long a pool table waits for people before robots sit
  dealsNextMs: ['VANTORA_RUMMY_DEALS_NEXT_MS', 20000], // a deals table's next deal when no client asks (clients count 14 s)
};

// One kind's clocks and test switches: how pushed values travel, which replies
// wait, which hands are dealt. "answers" stand in for the next replies to an
// event (hostile replies for the client's tests). Each table kind has its own
// set, so a switch set for one kind never reaches another's tables.
function createSettings() {
  return seated.createSettings(CLOCKS, () => ({
    robots: true, // pool tables seat robots after their wait
    waitTimer: true, // pool tables push "wait_timer" before a deal
    deals: null, // deals tables: the deals of a series from now on; null: each row's own
  }));
}

// The set a table uses when it is made without one: the points tables' set.
const defaults = createSettings();

module.exports = {
  timing: defaults.timing,
  switches: defaults.switches,
  setTiming: defaults.setTiming,
  resetSwitches: defaults.reset,
  defaults,
  createSettings,
  CLOCKS,
};

'use strict';

// In-memory state shared by the three hosts of one server process. Features add
// their own collections here; nothing is persisted.

function createState() {
  return {
    users: new Map(),
  };
}

const state = createState();

// Puts every collection back to empty without replacing the object that the
// route modules hold.
function reset() {
  const fresh = createState();
  for (const key of Object.keys(state)) delete state[key];
  Object.assign(state, fresh);
}

module.exports = { state, reset };

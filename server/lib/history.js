'use strict';

// What each player bet and won in each settled round of a house game, newest
// last; the game history screen reads it per player.

const { state, addSeeder } = require('./state');

addSeeder((s) => {
  s.gameHistory = [];
});

// row: { user_id, game, round_id, bets: { key: "10.00" }, bet_amount, win_amount } (money as two-decimal text).
function record(row) {
  const entry = {
    id: state.gameHistory.length + 1,
    user_id: String(row.user_id),
    game: String(row.game),
    round_id: String(row.round_id),
    bets: { ...row.bets },
    bet_amount: row.bet_amount,
    win_amount: row.win_amount,
    at: row.at ?? new Date().toISOString(),
  };
  state.gameHistory.push(entry);
  return entry;
}

function of(userId, game) {
  return state.gameHistory.filter((e) => e.user_id === String(userId) && (game === undefined || e.game === game));
}

module.exports = { record, of };

'use strict';

const money = require('../money');

// The six robots at every house table: they bet a chip now and then while the
// round is open, and their coin follows what they stake and win. A robot that
// runs low is staked again at the next round, as a new player would sit down.

const PEOPLE = [
  ['Rohit', 'male'], ['Priya', 'female'], ['Amit', 'male'], ['Sneha', 'female'], ['Vikram', 'male'], ['Kavya', 'female'],
];
const CHIPS = [1000, 5000, 10000, 50000]; // hundredths: 10, 50, 100, 500
const START = 250000; // 2500.00
const LOW = 5000; // 50.00
const SEEDED_AT = '2024-05-01 10:15:00';

class Robots {
  constructor(game, rng) {
    this.game = game;
    this.rng = rng;
    this.list = PEOPLE.map(([name, gender], i) => ({
      id: String(9001 + i),
      name,
      gender,
      avatar: `avatar_${(i % 4) + 1}.png`,
      coin: START + rng.int(40) * 5000,
    }));
  }

  refill() {
    for (const bot of this.list) if (bot.coin < LOW) bot.coin = START;
  }

  // One tick of betting: each robot bets with a chance of one in four.
  act(round) {
    for (const bot of this.list) {
      if (!this.rng.chance(0.25)) continue;
      const cents = CHIPS[this.rng.int(CHIPS.length)];
      if (cents > bot.coin) continue;
      const key = this.game.ROBOT_KEYS[this.rng.int(this.game.ROBOT_KEYS.length)];
      bot.coin -= cents;
      if (!round.botBets.has(bot.id)) round.botBets.set(bot.id, []);
      round.botBets.get(bot.id).push({ key, cents });
    }
  }

  credit(id, cents) {
    const bot = this.list.find((b) => b.id === id);
    if (bot) bot.coin += cents;
  }

  // `bot_user` of the status.
  seats() {
    return this.list.map((b) => ({
      id: b.id,
      name: b.name,
      gender: b.gender,
      coin: money.format(b.coin),
      avatar: b.avatar,
      added_date: SEEDED_AT,
      updated_date: SEEDED_AT,
      isDeleted: '0',
    }));
  }
}

module.exports = { Robots };

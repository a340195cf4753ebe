'use strict';

// The parts of the betting replies every table shares. A game passes its own fields, in the order its client
// record lists them; what is shared keeps the place each table's reply has always given it.

// One `game_data` entry: the round's id and times round the game's own fields, by default `winning` once drawn.
function roundEntry(view, fields = { winning: view.closed ? view.result.winning : '' }, status = view.closed ? '1' : '0') {
  const { round, stamp } = view;
  return {
    id: round.id,
    room_id: '1',
    ...fields,
    status,
    added_date: stamp(round.startedAt),
    time_remaining: round.secondsLeft,
    end_datetime: stamp(round.endsAt),
    updated_date: stamp(round.updatedAt),
  };
}

// The `game_cards` of a round, none until its cards are shown; each game's card ids count on from its round id
// times `step`, the first at `first`, and name the round under the game's own key.
function gameCards(view, roundKey, cards, { step = 10, first = 1, shown = view.closed } = {}) {
  if (!shown) return [];
  const { round, stamp } = view;
  return cards.map((card, i) => ({ id: String(Number(round.id) * step + i + first), [roundKey]: round.id, card, added_date: stamp(round.endsAt) }));
}

// Each bet key's whole-rupee total under the game's own field name (`names` maps key to field), as a number, or as
// text for the tables whose record reads text.
function amountFields(totals, names, { text = false } = {}) {
  const out = {};
  for (const [key, field] of Object.entries(names)) out[field] = text ? String(totals[key] ?? 0) : totals[key] ?? 0;
  return out;
}

// The status reply: the robots, the round's entry and cards, the game's own fields in its order, then the code.
// A table whose status has no `game_cards` passes none.
function statusReply(view, { entry = roundEntry(view), cards, fields }) {
  return {
    bot_user: view.bots,
    message: 'Success',
    game_data: [entry],
    ...(cards === undefined ? {} : { game_cards: cards }),
    ...fields,
    code: 200,
  };
}

// One entry of `last_winning` for a closed round: the game's own fields (its cards and `winning`), then the money.
function winningEntry(round, money, fields) {
  return {
    id: round.id,
    room_id: '1',
    ...fields,
    status: '1',
    winning_amount: money.won,
    user_amount: money.staked,
    comission_amount: '0.00',
    total_amount: money.staked,
    admin_profit: money.profit,
    end_datetime: money.at,
    random: '0',
    added_date: money.at,
    updated_date: money.at,
  };
}

// The bet reply of the tables whose record is only message, wallet and code; a refusal goes as the house made it.
function briefBetReply(reply) {
  return reply.code === 200 ? { message: reply.message, wallet: reply.wallet, code: 200 } : reply;
}

module.exports = { roundEntry, gameCards, amountFields, statusReply, winningEntry, briefBetReply };

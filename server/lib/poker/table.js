'use strict';

/**
 * Runs the hands of a table from the deal to the payout. startGame picks the players and deal
 * posts the blinds; from then on each accepted act or pack ends in advance, which passes the turn,
 * opens the next round or calls finish. The timers set by beginTurn call the same act and pack for
 * robots and for players who run out of time, so a move takes one path whoever makes it. A
 * finished game stays in this.game with status 2 until the next deal, which lets status go on
 * showing the result. Players of a hand hold a reference to their seat, where stackOf finds their
 * money.
 */
const crypto = require('node:crypto');
const money = require('../money');
const ledger = require('../ledger');
const history = require('../history');
const log = require('../log');
const hands = require('./hands');
const { AVATARS } = require('../pictures');

// One hold'em table of six seats at one blind level. Money is integer
// hundredths; every bet is a whole unit (100 hundredths), so only a split pot
// leaves odd hundredths. Players' bets are debited from their wallets as they
// are made and wins credited at the showdown, all through the ledger; robots
// keep their money on their seats.

const SEATS = 6;
const UNIT = 100;
const ROUNDS = ['preflop', 'flop', 'turn', 'river'];
/**
 * These counters are shared by all tables of the process, so two hands at different tables never
 * carry the same id.
 */
let nextGameId = 5000;
let nextRobotId = 900001;

const now = () => history.adminDate(new Date());
/**
 * 1234 hundredths become 1200 here and 12 in units below: the first stays in hundredths for
 * betting, the second is a count for the status reply.
 */
const wholeUnits = (cents) => Math.floor(cents / UNIT) * UNIT;
const units = (cents) => Math.floor(cents / UNIT);

class PokerTable {
  constructor(id, level, { settings, push, onEmpty }) {
    this.id = String(id);
    this.level = level;
    this.settings = settings;
    this.push = push; // (userId, event, text)
    this.onEmpty = onEmpty;
    // The index is the seat_position, and null marks a free seat. Seats are not moved up when
    // someone leaves.
    this.seats = Array(SEATS).fill(null);
    this.game = null;
    // One before position 0, so the first search for a button starts at seat 0.
    this.button = -1;
    this.lastGames = [];
    // Holds the timers that have not fired yet, so that close can cancel them together.
    this.timers = new Set();
    this.createdAt = now();
  }

  /**
   * From whole units to hundredths: blinds of 5 and 10 give 500 and 1000.
   */
  get blinds() {
    return { small: Number(this.level.blind_1) * UNIT, big: Number(this.level.blind_2) * UNIT };
  }

  seated() {
    return this.seats.filter(Boolean);
  }

  /**
   * Strict comparison, so the id must have the same type as the seat's user_id.
   */
  seatOf(userId) {
    return this.seats.find((s) => s && s.user_id === userId) ?? null;
  }

  // The money a seat can bet now, in whole units.
  stackOf(seat) {
    // Read afresh from the account or the robot's seat at each call, so the answer follows the
    // wallet during a hand. A wallet of 1250 hundredths counts as 1200, and one of 50 counts as 0,
    // which bet treats as all in.
    const cents = seat.account ? money.parse(seat.account.wallet) ?? 0 : seat.wallet;
    return wholeUnits(Math.max(0, cents));
  }

  /**
   * Asking twice is harmless: the seat already held is returned. Null means a full table. A player
   * who sits down during a hand is not in game.players and waits for the next deal.
   */
  seatPlayer(account) {
    const held = this.seatOf(account.id);
    if (held) return held;
    const position = this.seats.indexOf(null);
    if (position < 0) return null;
    const seat = {
      user_id: account.id, account, name: account.name || account.first_name || `Player ${account.id}`,
      profile_pic: account.profile_pic || AVATARS[0], user_type: '0', seat_position: position, added_date: now(),
    };
    this.seats[position] = seat;
    return seat;
  }

  /**
   * Stops without an error when the seats run out. The name takes the last three digits of the id,
   * so 900001 is called Robot 001.
   */
  seatRobots(count, walletCents) {
    for (let i = 0; i < count && this.seats.includes(null); i++) {
      const id = String(nextRobotId++);
      const position = this.seats.indexOf(null);
      this.seats[position] = {
        user_id: id, account: null, name: `Robot ${id.slice(-3)}`, profile_pic: AVATARS[(position + 1) % AVATARS.length],
        user_type: '1', seat_position: position, wallet: walletCents, added_date: now(),
      };
    }
  }

  humans() {
    return this.seated().filter((s) => s.account);
  }

  // "trigger" to every player at the table, with the running game's id.
  trigger() {
    // A finished game still sends its id; "call_status" goes out only before the table's first
    // hand.
    const text = this.game ? String(this.game.id) : 'call_status';
    for (const s of this.humans()) this.push(s.user_id, 'trigger', text);
  }

  /**
   * Timers are made here so that they land in this.timers. The catch matters because an error
   * thrown in a timer callback has no caller to handle it and would by default end the process,
   * with every other table.
   */
  later(ms, fn) {
    const t = setTimeout(() => {
      this.timers.delete(t);
      try {
        fn();
      } catch (err) {
        log.error(`poker table ${this.id}:`, err);
      }
    }, ms);
    this.timers.add(t);
    return t;
  }

  clearTimers() {
    for (const t of this.timers) clearTimeout(t);
    this.timers.clear();
  }

  close() {
    this.clearTimers();
    if (this.game) this.stopTurn();
  }

  // ---- a hand -------------------------------------------------------------

  startGame(userId) {
    if (!this.seatOf(userId)) return { message: 'You are not at this table', code: 403 };
    if (this.game && this.game.status === 1) return { message: 'Active Game', code: 409 };
    // Seats that cannot pay the big blind keep their place but sit this hand out.
    const ready = this.seated().filter((s) => this.stackOf(s) >= this.blinds.big);
    if (ready.length < 2) return { message: 'Minimum 2 players required to start the game', code: 406 };
    this.deal(ready);
    return { message: 'Success', code: 200 };
  }

  /**
   * Searches upwards from the seat after `from`, wrapping round: from 4, with seats 1 and 3 taken,
   * it tries 5, 0 and finds 1. The last step is `from` itself, and -1 comes back only when `among`
   * is empty.
   */
  nextPosition(from, among) {
    for (let i = 1; i <= SEATS; i++) {
      const p = (from + i + SEATS) % SEATS;
      if (among.some((s) => s.seat_position === p)) return p;
    }
    return -1;
  }

  deal(ready) {
    const { switches } = this.settings;
    this.button = this.nextPosition(this.button, ready);
    // Players in seat order from the first left of the button.
    const order = [];
    // The last step, i = SEATS, lands on the button, so the button is last in order. The blinds,
    // the first to act in later rounds and the odd hundredths all rest on this order.
    for (let i = 1; i <= SEATS; i++) {
      const seat = this.seats[(this.button + i) % SEATS];
      if (seat && ready.includes(seat)) order.push(seat);
    }
    const fixedHoles = switches.holes ?? [];
    const fixedBoard = switches.board ?? [];
    // Fixed cards leave the deck even if their seat is empty, so a drawn card cannot repeat one of
    // them.
    const fixed = new Set([...fixedHoles.flat().filter(Boolean), ...fixedBoard]);
    const deck = hands.fullDeck().filter((c) => !fixed.has(c));
    // Fisher-Yates shuffle. randomInt leaves out its upper bound, so i + 1 lets a card stay where
    // it is, which an even shuffle needs.
    for (let i = deck.length - 1; i > 0; i--) {
      const j = crypto.randomInt(i + 1);
      [deck[i], deck[j]] = [deck[j], deck[i]];
    }
    // boardCards holds all five board cards from the start, and board only those turned up so far.
    // currentBet is the roundBet a player must match in this round; a player's put runs over the
    // whole hand and is what the pots are built from.
    const game = {
      id: nextGameId++, status: 1, round: 0, board: [], boardCards: [...fixedBoard], deck,
      players: [], toAct: null, currentBet: 0, minRaise: this.blinds.big, log: [], winner: '', pot: 0, startedAt: now(),
    };
    for (const seat of order) {
      const hole = fixedHoles[seat.seat_position];
      // Fixed pairs go by seat position, not by playing order. A seat without a pair draws two
      // cards from the deck.
      const cards = Array.isArray(hole) && hole.length === 2 ? hole : [deck.pop(), deck.pop()];
      game.players.push({ seat, user_id: seat.user_id, cards, packed: false, allIn: false, put: 0, roundBet: 0, acted: false, won: 0 });
    }
    // The board cards still to come, fixed ones first.
    while (game.boardCards.length < 5) game.boardCards.push(deck.pop());
    // Must come before the blinds, because bet and nextToAct work on this.game.
    this.game = game;
    // Heads up, the button posts the small blind and acts first before the flop.
    const [sb, bb] = order.length === 2 ? [game.players[1], game.players[0]] : [game.players[0], game.players[1]];
    this.bet(sb, Math.min(this.blinds.small, this.stackOf(sb.seat)), 'small blind');
    this.bet(bb, Math.min(this.blinds.big, this.stackOf(bb.seat)), 'big blind');
    // Posting a blind does not set acted, so the big blind still gets a turn when everyone else
    // has just called.
    game.currentBet = this.blinds.big;
    // The search starts after the big blind. Heads up that is index 0, so the turn goes to index
    // 1, the button.
    const first = this.nextToAct(game.players.indexOf(bb));
    this.beginTurn(first);
    this.trigger();
  }

  // Moves money from a player into the pot; returns what was put in.
  bet(player, cents, action) {
    const game = this.game;
    const amount = Math.min(cents, this.stackOf(player.seat));
    if (amount > 0) {
      // The debit comes before put, roundBet and pot are changed. If the ledger throws, they stay
      // as they were and 0 is returned, so the pot never holds money that was not taken.
      if (player.seat.account) {
        try {
          ledger.debitWallet(player.seat.account, amount, 'poker', game.id);
        } catch (err) {
          log.error(`poker table ${this.id}: bet of ${player.user_id} not booked: ${err.message}`);
          return 0;
        }
      } else player.seat.wallet -= amount;
    }
    player.put += amount;
    player.roundBet += amount;
    game.pot += amount;
    // Less than one whole unit left counts as nothing, since it cannot be bet.
    if (this.stackOf(player.seat) === 0) player.allIn = true;
    game.log.unshift({ user_id: player.user_id, action, amount, left: this.stackOf(player.seat), round: game.round });
    return amount;
  }

  canAct(p) {
    return !p.packed && !p.allIn;
  }

  // The next player after index `from` who can still act, or null.
  nextToAct(from) {
    const players = this.game.players;
    // The last step comes back to `from` itself, so a lone player who can still act is found.
    // Passing the last index makes the search begin at index 0.
    for (let i = 1; i <= players.length; i++) {
      const p = players[(from + i) % players.length];
      if (this.canAct(p)) return p;
    }
    return null;
  }

  /**
   * With a currentBet of 1000, a small blind of 500 owes 500 more.
   */
  toCall(player) {
    return Math.max(0, this.game.currentBet - player.roundBet);
  }

  beginTurn(player) {
    const game = this.game;
    // The timers of the turn before must go first, or two clocks would run at once.
    this.stopTurn();
    game.toAct = player;
    // With nobody to act the turn stays empty and no clock starts.
    if (!player) return;
    // The turn is cut into about one tick a second, with at least one tick, and tickMs makes them
    // add up to turnMs: 30000 gives 30 ticks of 1000 ms, 1500 gives 2 of 750 and 200 gives 1 of
    // 200.
    const seconds = Math.max(1, Math.round(this.settings.timing.turnMs / 1000));
    let left = seconds;
    const tickMs = this.settings.timing.turnMs / seconds;
    const tick = () => {
      // A tick whose hand or turn has passed ends here and sets no further timer.
      if (this.game !== game || game.toAct !== player) return;
      for (const s of this.humans()) this.push(s.user_id, 'poker_timer', String(left));
      if (left <= 0) return this.timeOut(player);
      left--;
      game.turnTimer = this.later(tickMs, tick);
    };
    // The first tick runs at once, so with 30 seconds the players see 30 straight away and 0 just
    // before the time-out.
    tick();
    // The robot's move runs beside the clock, so a robot that has not moved when the clock ends is
    // timed out like a person.
    if (!player.seat.account) {
      game.robotTimer = this.later(this.settings.timing.robotMs, () => {
        if (this.game === game && game.toAct === player) this.robotMove(player);
      });
    }
  }

  stopTurn() {
    const game = this.game;
    if (!game) return;
    // Both timers go, so a move made in time is not followed by a time-out or robot move for the
    // same turn.
    for (const key of ['turnTimer', 'robotTimer']) {
      if (game[key]) {
        clearTimeout(game[key]);
        this.timers.delete(game[key]);
        game[key] = null;
      }
    }
  }

  timeOut(player) {
    log.trace(`poker table ${this.id}: ${player.user_id} timed out`);
    // A player who owes nothing checks and stays in the hand; one who owes a bet is packed.
    if (this.toCall(player) === 0) this.act(player.user_id, { chaal_type: '1' });
    else this.pack(player.user_id, true);
  }

  // check "1", call "2", raise "3" with `amount` on top of the call.
  act(userId, payload) {
    // Every refusal below returns before any money or state is touched, so the player keeps the
    // turn and the clock runs on.
    const game = this.game;
    if (!game || game.status !== 1) return { message: 'No game is running', code: 406 };
    const player = game.players.find((p) => p.user_id === userId);
    if (!player || game.toAct !== player) return { message: 'It is not your turn', code: 406 };
    const type = String(payload.chaal_type ?? '');
    // Taken before bet, which raises roundBet and so lowers what toCall returns.
    const owed = this.toCall(player);
    if (type === '1') {
      if (owed > 0) return { message: 'You cannot check: there is a bet to call', code: 406 };
      game.log.unshift({ user_id: userId, action: 'check', amount: 0, left: this.stackOf(player.seat), round: game.round });
    } else if (type === '2') {
      // bet caps the amount at the stack: owing 1000 with 600 left puts in 600 and is all in.
      // buildPots later limits what that player can win.
      this.bet(player, owed, owed >= this.stackOf(player.seat) ? 'all in' : 'call');
    } else if (type === '3') {
      const asked = money.parse(String(payload.amount ?? '').trim());
      if (asked === null || asked <= 0) return { message: 'The raise amount is not valid', code: 406 };
      const stack = this.stackOf(player.seat);
      if (stack <= owed) return { message: 'You can only call all in', code: 406 };
      // Whole units on top of the call, at least the last raise, at most the stack.
      const raise = Math.max(wholeUnits(asked), game.minRaise);
      // With 1000 owed, a minRaise of 1000 and 1250 asked, raise is 1200 and put is 2200. Asking
      // 300 is lifted to 1000, so put is 2000. A stack of 1500 puts in just 1500.
      const put = Math.min(owed + raise, stack);
      this.bet(player, put, put === stack ? 'all in' : 'raise');
      // Measured from what was really put in. In the 1500 case above the bet rises by 500:
      // currentBet goes up, but minRaise stays 1000 because a short all in does not lower the next
      // raise.
      const raisedBy = player.roundBet - game.currentBet;
      if (raisedBy > 0) {
        if (raisedBy >= game.minRaise) game.minRaise = raisedBy;
        game.currentBet = player.roundBet;
        // The others must answer the new price, even those who had already acted in this round.
        for (const p of game.players) if (p !== player) p.acted = false;
      }
    } else return { message: 'Unknown chaal type', code: 406 };
    // Set before advance, since roundOver reads it.
    player.acted = true;
    this.advance(player);
    return { message: 'Success', code: 200 };
  }

  /**
   * The timeout flag lifts the turn check and logs the fold as "timeout". timeOut, leave and
   * robotMove pass it.
   */
  pack(userId, timeout = false) {
    const game = this.game;
    if (!game || game.status !== 1) return { message: 'No game is running', code: 406 };
    const player = game.players.find((p) => p.user_id === userId);
    if (!player || player.packed) return { message: 'You are not in this game', code: 406 };
    // Out of turn only for a player who is leaving.
    if (game.toAct !== player && !timeout) return { message: 'It is not your turn', code: 406 };
    player.packed = true;
    game.log.unshift({ user_id: userId, action: timeout ? 'timeout' : 'pack', amount: 0, left: this.stackOf(player.seat), round: game.round });
    this.advance(player);
    return { message: 'Success', code: 200 };
  }

  /**
   * Packed and all-in players are passed over. The rest must have acted and also match currentBet;
   * either test alone would end a round too soon, for instance before the big blind has had a say.
   */
  roundOver() {
    return this.game.players.every((p) => !this.canAct(p) || (p.acted && p.roundBet === this.game.currentBet));
  }

  advance(after) {
    const game = this.game;
    const inHand = game.players.filter((p) => !p.packed);
    // The last player left wins without a showdown, and the rest of the board is not turned up.
    if (inHand.length === 1) return this.finish();
    if (!this.roundOver()) {
      this.beginTurn(this.nextToAct(game.players.indexOf(after)));
      return this.trigger();
    }
    // Nobody left to bet against: the board runs out to the showdown.
    const open = inHand.filter((p) => !p.allIn);
    // && binds before ||, so this reads: after the river, or with fewer than two players able to
    // bet and the bets met. Two players all in and one with money left is such a case.
    if (game.round === 3 || open.length < 2 && open.every((p) => p.roundBet >= game.currentBet)) {
      // From the flop this runs twice, for the turn and the river, so that score has all five
      // board cards.
      while (game.round < 3) this.nextRound();
      return this.finish();
    }
    this.nextRound();
    // Starts at index 0, the first seat left of the button. Heads up that is the big blind, who
    // therefore acts first after the flop.
    this.beginTurn(this.nextToAct(game.players.length - 1));
    this.trigger();
  }

  nextRound() {
    const game = this.game;
    game.round++;
    // Only the counts of the round are cleared; put keeps the total for the hand. With currentBet
    // at 0 as well, toCall is 0 and the first player may check.
    for (const p of game.players) {
      p.roundBet = 0;
      p.acted = false;
    }
    game.currentBet = 0;
    game.minRaise = this.blinds.big;
    const count = game.round === 1 ? 3 : 1;
    // board.length picks the next card: 0, 1 and 2 for the flop, 3 for the turn, 4 for the river.
    // The pot is noted as it stands at that moment.
    for (let i = 0; i < count; i++) game.board.push({ card: game.boardCards[game.board.length], round: game.round, pot: game.pot, at: now() });
  }

  finish() {
    const game = this.game;
    this.stopTurn();
    game.toAct = null;
    const order = game.players.map((p) => p.user_id);
    // Packed players are included, because their money stays in the pots although they cannot win
    // it.
    const contributions = game.players.map((p) => ({ id: p.user_id, put: p.put, folded: p.packed }));
    // The uncalled part of a bet comes back this way: puts of 1000 and 2500 make a pot of 2000 for
    // both and one of 1500 that only the second player can win.
    const pots = hands.buildPots(contributions);
    const live = game.players.filter((p) => !p.packed);
    const known = game.board.map((b) => b.card);
    // A lone player gets the bare score [10], as there is nobody to compare with and the board may
    // be incomplete. Packed players get no score and are in no pot's eligible list.
    const scores = new Map(live.map((p) => [p.user_id, live.length > 1 ? hands.score([...p.cards, ...known]) : [10]]));
    const won = hands.award(pots, scores, order);
    // False when all the others packed, which keeps the winner's cards hidden in status.
    game.showdown = live.length > 1;
    game.winner = pots.length ? order.find((id) => pots[0].eligible.includes(id) && won.get(id) > 0) ?? '' : '';
    for (const p of game.players) {
      p.won = won.get(p.user_id) ?? 0;
      if (p.won > 0) {
        if (p.seat.account) {
          try {
            // A credit that throws is logged and the loop goes on, so the other winners are still
            // paid and the hand still closes.
            ledger.credit(p.seat.account, 'winning_wallet', p.won, 'poker', game.id);
          } catch (err) {
            log.error(`poker table ${this.id}: win of ${p.user_id} not booked: ${err.message}`);
          }
        } else p.seat.wallet += p.won;
      }
      if (p.seat.account) {
        // Written for people only. user_amount is the net result: 1000 put in and 2500 won gives
        // 1500, and a loss is negative.
        history.record('poker', p.user_id, {
          game_id: String(game.id),
          action: p.won > 0 ? 'won' : p.packed ? 'packed' : 'lost',
          amount: money.format(p.put),
          user_amount: money.format(p.won - p.put),
          comission_amount: '0.00',
        });
      }
    }
    // From here startGame accepts a new hand.
    game.status = 2;
    this.lastGames.unshift(game.id);
    // Newest first, ten at most. Math.min keeps a shorter list from being stretched with empty
    // slots.
    this.lastGames.length = Math.min(this.lastGames.length, 10);
    // Robots who can no longer pay the big blind get up.
    for (const s of this.seated()) if (!s.account && this.stackOf(s) < this.blinds.big) this.seats[s.seat_position] = null;
    this.trigger();
  }

  leave(userId) {
    const seat = this.seatOf(userId);
    if (!seat) return;
    const game = this.game;
    // Only a player still in a running hand has to be packed; one who was packed before or is not
    // in the hand just gets up.
    const player = game && game.status === 1 ? game.players.find((p) => p.user_id === userId && !p.packed) : null;
    // What the player has put in stays in the pot.
    if (player) this.pack(userId, true);
    this.seats[seat.seat_position] = null;
    // Robots do not play on alone: the table stops its timers, drops any hand in progress and
    // reports itself empty.
    if (this.humans().length === 0) {
      this.close();
      this.onEmpty(this);
    } else this.trigger();
  }

  // ---- robots -------------------------------------------------------------

  robotMove(player) {
    const game = this.game;
    const known = [...player.cards, ...game.board.map((b) => b.card)];
    // score also works on fewer than five cards. Before the flop it gives [9, rank] for a pair or
    // [10, high, low], so top is the pair's rank or the higher card.
    const [rank, top] = hands.score(known);
    const owed = this.toCall(player);
    const cheap = owed <= this.blinds.big * 2;
    let move;
    // Before the flop a pair or a queen (12) or better calls any bet. Other hands pay up to two
    // big blinds, 2000 hundredths at blinds of 5 and 10, and pack above that.
    if (game.round === 0) move = rank === 9 || top >= 12 ? 'call' : cheap ? 'call' : 'pack';
    else if (rank <= 8) move = 'raise';
    else if (rank === 9) move = 'call';
    else move = owed === 0 ? 'check' : cheap ? 'call' : 'pack';
    if (move === 'pack' && owed === 0) move = 'check';
    // act refuses a raise when the stack only covers the call, and the robot would then sit until
    // its clock ran out.
    if (move === 'raise' && this.stackOf(player.seat) <= owed) move = 'call';
    // Robots go through act and pack like people. A call with nothing owed is sent as a check, and
    // a raise asks for the smallest amount allowed.
    if (move === 'check') this.act(player.user_id, { chaal_type: '1' });
    else if (move === 'call') this.act(player.user_id, { chaal_type: owed === 0 ? '1' : '2' });
    else if (move === 'raise') this.act(player.user_id, { chaal_type: '3', amount: money.format(game.minRaise) });
    else this.pack(player.user_id, true);
  }

  // ---- the status reply ---------------------------------------------------

  seatRecord(s, position) {
    // A free seat still gets a full record with its position, so table_users has six entries in
    // seat order.
    if (!s) {
      return {
        id: '0', poker_table_id: this.id, user_id: '0', seat_position: position, role: 0, game_wallet: '0', added_date: '',
        updated_date: '', isDeleted: '0', user_type: '0', name: '', mobile: '', profile_pic: '', wallet: '0', master_boot_value: this.level.boot_value,
      };
    }
    const wallet = s.account ? s.account.wallet : money.format(s.wallet);
    // The id joins table and seat: table 301, position 2 gives 3012. this.id is a string, which
    // the multiplication turns into a number.
    return {
      id: String(this.id * 10 + position), poker_table_id: this.id, user_id: s.user_id, seat_position: position,
      role: position === this.button ? 1 : 0, game_wallet: wallet, added_date: s.added_date, updated_date: s.added_date,
      isDeleted: '0', user_type: s.user_type, name: s.name, mobile: '', profile_pic: s.profile_pic, wallet,
      master_boot_value: this.level.boot_value,
    };
  }

  /**
   * The same record with every value as text, including role and seat_position, which seatRecord
   * gives as numbers.
   */
  allUser(s) {
    const r = this.seatRecord(s, s.seat_position);
    return Object.fromEntries(Object.entries(r).map(([k, v]) => [k, String(v)]));
  }

  // The whole table as one player may see it. `viewer` is the asking account, or null for a bad session
  // naming `askedId`.
  status(viewer, askedId) {
    const game = this.game;
    const ended = game && game.status === 2;
    // A hand that ended because the others packed shows no cards but the viewer's own.
    const showAll = ended && game.showdown;
    // Null as well for a viewer who sat down after the deal, who then gets an empty cards list.
    const me = game && viewer ? game.players.find((p) => p.user_id === viewer.id) : null;
    const toAct = game && game.status === 1 ? game.toAct : null;
    // A bad session sees the table without the player it names, which sends that client home.
    const tableUsers = this.seats.map((s, i) => this.seatRecord(s && !viewer && s.user_id === askedId ? null : s, i));
    const middle = game ? this.middleCards() : [];
    return {
      table_users: tableUsers,
      table_detail: {
        id: this.id, master_table_id: this.level.id, boot_value: this.level.boot_value, maximum_blind: this.level.maximum_blind,
        chaal_limit: this.level.chaal_limit, pot_limit: this.level.pot_limit, private_table: '0', added_date: this.createdAt,
        updated_date: this.createdAt, isDeleted: '0',
      },
      active_game_id: game ? game.id : 0,
      game_status: game ? game.status : 0,
      table_amount: toAct ? units(this.toCall(toAct)) : 0,
      last_games: this.lastGames.map((id) => ({ game_id: String(id) })),
      game_log: game ? game.log.map((l, i) => ({
        id: String(game.log.length - i), game_id: String(game.id), user_id: l.user_id, action: l.action, chaal_type: '', round: String(l.round + 1),
        seen: '1', amount: money.shortest(l.amount), left_amount: money.shortest(l.left), points: '0', timeout: l.action === 'timeout' ? '1' : '0',
        added_date: game.startedAt, name: this.seatOf(l.user_id)?.name ?? '', role: '',
      })) : [],
      all_users: this.seated().map((s) => this.allUser(s)),
      game_users: game ? game.players.map((p, i) => {
        // Players always see their own cards, even after packing. At a showdown the others' cards
        // open too, except those of packed players.
        const open = p === me || showAll;
        return {
          id: String(game.id * 10 + i), game_id: String(game.id), user_id: p.user_id, role: String(p.seat.seat_position === this.button ? 1 : 0),
          card1: open && (p === me || !p.packed) ? p.cards[0] : '', card2: open && (p === me || !p.packed) ? p.cards[1] : '',
          packed: p.packed ? '1' : '0', all_in: p.allIn ? '1' : '0', total_amount: money.shortest(p.put), seen: '1', rule: '', value: '',
          added_date: game.startedAt, updated_date: game.startedAt, name: p.seat.name,
        };
      }) : [],
      chaal: toAct ? toAct.user_id : '',
      middle_card: middle,
      game_amount: game ? money.shortest(game.pot) : '0',
      cards: me ? [{ card1: me.cards[0], card2: me.cards[1] }] : [],
      rabbit_cards: [],
      check: toAct && this.toCall(toAct) === 0 ? 1 : 0,
      round: game ? String(game.round + 1) : '0',
      game_gifts: [],
      message: 'Success',
      winner_user_id: ended ? game.winner : '',
      code: 200,
    };
  }

  // The flop in the order dealt, the turn and then the river put in front.
  middleCards() {
    // A board dealt A, B, C, D, E is returned as E, D, A, B, C; each record keeps its round, so
    // the order dealt can still be told.
    const records = this.game.board.map((b) => ({ card: b.card, round: String(b.round), pot_amount: money.shortest(b.pot), added_date: b.at }));
    return [...records.slice(3).reverse(), ...records.slice(0, 3)];
  }
}

module.exports = { PokerTable, SEATS, UNIT };

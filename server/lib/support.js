'use strict';

const { state, addSeeder } = require('./state');
const accounts = require('./accounts');
const ledger = require('./ledger');
const money = require('./money');
const png = require('./png');

// The lobby's inbox, support tickets and welcome bonus. Every route acts for the
// player of the session pair; refusals are HTTP 200 with code 406 and a message.

const SEEDED_AT = '2026-03-05 14:07:00';

// Pictures of the seeded notifications, made at start like the other pictures:
// a diagonal gradient with one large chip-like disc.
function notice(width, height, from, to, disc) {
  const mix = (a, b, t) => a.map((v, i) => Math.round(v + (b[i] - v) * Math.max(0, Math.min(1, t))));
  return png.paint(width, height, (x, y) => {
    const c = mix(from, to, (x / width) * 0.7 + (y / height) * 0.3);
    const d = Math.hypot(x - width * 0.74, y - height * 0.5) / height;
    if (d < 0.34) return mix(c, disc, Math.min(1, (0.34 - d) / 0.02));
    return Math.abs(d - 0.42) < 0.015 ? mix(c, disc, 0.6) : c;
  });
}

const NOTICE_PICTURES = {
  'notice_tournament.png': notice(480, 270, [20, 26, 80], [60, 110, 220], [242, 182, 50]),
  'notice_cashback.png': notice(480, 270, [12, 70, 52], [40, 150, 90], [250, 250, 245]),
};

function seededNotifications() {
  return [
    { id: '1', msg: 'Weekend Mega tournament opens on Saturday at 8 PM. Join early!', image: 'notice_tournament.png', url: '',
      added_date: '2026-03-05 14:07:00' },
    { id: '2', msg: 'Cashback of 10% on your first deposit this week.', image: 'notice_cashback.png', url: 'https://example.com/offer',
      added_date: '2026-03-04 00:30:00' },
    { id: '3', msg: 'Scheduled maintenance tonight from 2 AM to 3 AM.', image: '', url: '', added_date: '2026-03-01 12:00:00' },
  ].map((n) => ({ ...n, updated_date: n.added_date, isDeleted: '0' }));
}

// Seven days of coins, as decimal text.
const BONUS_COINS = ['10', '20', '30', '50', '75', '100', '150'];

const MESSAGES = {
  noDescription: 'Please enter a description',
  badCategory: 'Please choose a valid category',
  badScreenshot: 'The screenshot must be a PNG or JPEG picture',
  ticketCreated: 'Ticket created successfully',
  bonusCollected: 'Bonus collected successfully',
  bonusToday: 'Today\'s bonus is already collected',
  bonusOver: 'The welcome bonus is complete',
};

addSeeder((s) => {
  s.notifications = { rows: seededNotifications(), code: 200, message: 'Success' };
  s.tickets = [];
  // user id -> { collected: number of days collected, lastDay: server day of the last collect or null }
  s.welcome = new Map();
  s.bonusDayShift = 0;
});

function now() {
  return new Date().toISOString().slice(0, 19).replace('T', ' ');
}

// ---- tickets ---------------------------------------------------------------

const TICKET_KEYS = ['id', 'user_id', 'description', 'img', 'status', 'category', 'reply', 'added_date', 'updated_date', 'isDeleted'];

function ticketRecord(t) {
  const out = {};
  for (const key of TICKET_KEYS) out[key] = t[key] == null ? '' : String(t[key]);
  return out;
}

// A screenshot is optional; when sent it must be Base64 of a PNG or JPEG.
function screenshotOk(text) {
  if (text === '') return true;
  if (!/^[A-Za-z0-9+/]+={0,2}$/.test(text.replace(/\s+/g, ''))) return false;
  const head = Buffer.from(text.slice(0, 16), 'base64');
  const isPng = head.length >= 8 && head.subarray(0, 8).equals(Buffer.from([0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a]));
  const isJpeg = head.length >= 3 && head[0] === 0xff && head[1] === 0xd8 && head[2] === 0xff;
  return isPng || isJpeg;
}

// Returns { code, message } and, on success, the new ticket.
function createTicket(account, body) {
  const description = typeof body.description === 'string' ? body.description : '';
  const category = typeof body.category === 'string' ? body.category : '';
  const img = typeof body.img === 'string' ? body.img : '';
  if (description.trim() === '') return { code: 406, message: MESSAGES.noDescription };
  if (!['1', '2', '3'].includes(category)) return { code: 406, message: MESSAGES.badCategory };
  if (!screenshotOk(img)) return { code: 406, message: MESSAGES.badScreenshot };
  const id = state.tickets.length + 1;
  const at = now();
  const ticket = {
    id: String(id), user_id: account.id, description, img: img === '' ? '' : `ticket_${id}.png`, status: '0', category,
    reply: '', added_date: at, updated_date: at, isDeleted: '0', imgBytes: img === '' ? 0 : Buffer.from(img, 'base64').length,
  };
  state.tickets.push(ticket);
  return { code: 200, message: MESSAGES.ticketCreated, ticket };
}

const ticketsOf = (userId) => state.tickets.filter((t) => t.user_id === String(userId));

// ---- welcome bonus ---------------------------------------------------------

// The server's day number: the UTC calendar day, moved on by the test switch.
function serverDay() {
  return Math.floor(Date.now() / 86400000) + state.bonusDayShift;
}

// Every account starts with the bonus finished, so that its panel never opens by
// itself over a test of something else; /__control/bonus sets any other state.
function welcomeOf(userId) {
  const id = String(userId);
  if (!state.welcome.has(id)) state.welcome.set(id, { collected: BONUS_COINS.length, lastDay: null });
  return state.welcome.get(id);
}

function bonusReply(account) {
  const w = welcomeOf(account.id);
  return {
    message: 'Success',
    today_collected: w.lastDay === serverDay() ? '1' : '0',
    collected_days: w.collected,
    welcome_bonus: BONUS_COINS.map((coin, i) => ({
      id: String(i + 1), coin, game_played: '0', added_date: SEEDED_AT, updated_date: SEEDED_AT,
    })),
    code: 200,
  };
}

// One collect per server day, the days in order; the coin goes into the bonus balance.
function collectBonus(account) {
  const w = welcomeOf(account.id);
  if (w.collected >= BONUS_COINS.length) return { code: 406, message: MESSAGES.bonusOver };
  const today = serverDay();
  if (w.lastDay === today) return { code: 406, message: MESSAGES.bonusToday };
  const cents = money.parse(BONUS_COINS[w.collected]);
  ledger.credit(account, 'bonus_wallet', cents, 'welcome_bonus', `day_${w.collected + 1}`);
  w.collected++;
  w.lastDay = today;
  return { code: 200, message: MESSAGES.bonusCollected };
}

// ---- routes ----------------------------------------------------------------

function registerSupport(app) {
  for (const [name, data] of Object.entries(NOTICE_PICTURES)) {
    app.get(`/uploads/images/${name}`, (req, res) => {
      res.type('png');
      res.set('Cache-Control', 'no-cache');
      res.send(data);
    });
  }

  app.post('/api/User/getNotifications', accounts.requireSession(), (req, res) => {
    const n = state.notifications;
    res.json({ message: n.message, notification: n.code === 200 ? n.rows : [], code: n.code });
  });

  app.post('/api/User/getTickets', accounts.requireSession(), (req, res) => {
    res.json({ message: 'Success', tickets: ticketsOf(req.account.id).map(ticketRecord), code: 200 });
  });

  app.post('/api/User/createTicket', accounts.requireSession(), (req, res) => {
    const { code, message } = createTicket(req.account, req.body);
    res.json({ message, code });
  });

  app.post('/api/User/welcome_bonus', accounts.requireSession(), (req, res) => {
    res.json(bonusReply(req.account));
  });

  app.post('/api/User/collect_welcome_bonus', accounts.requireSession(), (req, res) => {
    res.json(collectBonus(req.account));
  });
}

// ---- test switches ---------------------------------------------------------

// { rows?: [...], code?, message? }: the inbox every player gets until the next reset.
function controlNotifications(body) {
  const n = state.notifications;
  if (body.rows !== undefined) {
    if (!Array.isArray(body.rows)) return '"rows" must be a list';
    n.rows = body.rows;
  }
  if (body.code !== undefined) {
    if (!Number.isInteger(body.code)) return '"code" must be a whole number';
    n.code = body.code;
  }
  if (body.message !== undefined) n.message = String(body.message);
  return null;
}

// { id, set: { status?, reply?, category?, added_date? } }: changes one ticket.
function controlTickets(body) {
  const ticket = state.tickets.find((t) => t.id === String(body.id));
  if (!ticket) return 'no such ticket';
  const set = body.set ?? {};
  if (typeof set !== 'object' || Array.isArray(set)) return '"set" must be an object';
  for (const [name, value] of Object.entries(set)) {
    if (!['status', 'reply', 'category', 'added_date'].includes(name)) return `"${name}" cannot be set`;
    ticket[name] = String(value);
  }
  ticket.updated_date = now();
  return null;
}

// { user, collected_days?, today_collected?: "0"|"1" } and/or { next_day: true }.
function controlBonus(body) {
  if (body.next_day === true) state.bonusDayShift++;
  if (body.user === undefined) return null;
  if (!accounts.find(body.user)) return 'no such account';
  const w = welcomeOf(accounts.find(body.user).id);
  if (body.collected_days !== undefined) {
    if (!Number.isInteger(body.collected_days) || body.collected_days < 0) return '"collected_days" must be a whole number';
    w.collected = body.collected_days;
  }
  if (body.today_collected !== undefined) w.lastDay = String(body.today_collected) === '1' ? serverDay() : null;
  return null;
}

function controlState(userId) {
  return { tickets: ticketsOf(userId).map((t) => ({ ...ticketRecord(t), imgBytes: t.imgBytes })), welcome: { ...welcomeOf(userId) } };
}

module.exports = {
  registerSupport, controlNotifications, controlTickets, controlBonus, controlState,
  createTicket, collectBonus, bonusReply, ticketsOf, MESSAGES, BONUS_COINS,
};
